/*
 * Drives a RemoteConfigsManager and its client frame by frame against scripted answers, and checks
 * when fetched values are activated, applied and fetched again. A test queues answers on _source,
 * calls Initialize and then Run on the manager, and steps through RunUntil, which moves the manual
 * clock and the host by the same DT. Host, clock, app and client are replaced together by Launch,
 * while _store and _source live as long as the test, so a second launch finds what the first one
 * stored.
 */
using System.Text.RegularExpressions;
using Tessra.GameOps;
using Timberline.Sdk.RemoteConfig;

namespace Timberline.Tests.Ops;

/// <summary>The fetch loop on a scripted source, with the wall clock moved on in step with the frames.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class RemoteConfigsManagerTests : IDisposable
{
    private const float DT = 0.1f;
    private const string GOOD = """{"banner_ad_id":"remote-banner","padding_banner_x_value":12}""";

    private readonly MemorySettingsStore _store = new();
    private readonly ScriptedRemoteConfigSource _source = new();
    private EngineHost _host;
    private ManualClock _clock;
    private TestAppService _app;
    private RemoteConfigClient _client;

    public RemoteConfigsManagerTests()
    {
        (_host, _clock, _app, _client) = Launch();
    }

    public void Dispose()
    {
        _host.Dispose();
        // Runs after each test, so the check on the source also covers tests that do not count
        // fetches themselves.
        _source.AssertNoUnexpectedCalls();
    }

    [Fact]
    public void AFirstLaunchAppliesTheDefaultsOnceAndAFetchOnlyAtTheNextCheck()
    {
        RemoteConfigsManager manager = Create();
        using LogCapture log = Log.Capture();
        manager.Initialize();
        // The repeated call must change nothing: the apply count below is still 1.
        manager.Initialize();
        Assert.Equal(1, _app.ApplyCount);
        Assert.True(log.Contains("[RemoteConfigs] No remote configs existed - Let apply default configs!"));
        Assert.Equal("default-banner", _client.GetValue("banner_ad_id").StringValue);

        _source.RespondOk(GOOD);
        manager.Run();
        RunUntil(() => manager.IsFirstFetchCompleted);

        Assert.True(manager.IsFirstFetchSuccessful);
        Assert.Equal(1, _store.GetInt(RemoteConfigsManager.KEY_REMOTE_CONFIGS_EXISTED));
        Assert.Equal("remote-banner", _client.GetValue("banner_ad_id").StringValue);
        // The client already answers with the fetched value, yet the app has been told only about
        // the defaults. Activating and applying are separate steps, and the second waits for
        // CheckApplyLastFetchedConfigs.
        Assert.Equal(1, _app.ApplyCount);

        manager.CheckApplyLastFetchedConfigs();
        // The first call uses up the pending values, so the second finds nothing to apply and the
        // count ends at 2, not 3.
        manager.CheckApplyLastFetchedConfigs();
        Assert.Equal(2, _app.ApplyCount);
        Assert.True(log.Contains("[RemoteConfigs] Apply last fetched remote configs!"));
    }

    [Fact]
    public void ALaterLaunchActivatesTheStoredValuesAndAppliesThemAtOnce()
    {
        RemoteConfigsManager first = Create();
        first.Initialize();
        _source.RespondOk(GOOD);
        first.Run();
        RunUntil(() => first.IsFirstFetchSuccessful);
        // The first host ends before the next launch replaces the field; Dispose then only has the
        // second one left to end. The fetched values survive in _store.
        _host.Dispose();

        (_host, _clock, _app, _client) = Launch();
        // Run is not called on this manager, so what it applies can come only from the store and
        // not from a new fetch.
        RemoteConfigsManager second = Create();
        using LogCapture log = Log.Capture();
        second.Initialize();

        Assert.True(log.Contains("[RemoteConfigs] Active last fetched configs!"));
        Assert.Equal(1, _app.ApplyCount);
        Assert.Equal("remote-banner", _client.GetValue("banner_ad_id").StringValue);
        // The default for this key is 0, so 12 shows that the stored document was activated.
        Assert.Equal(12, _client.GetValue("padding_banner_x_value").LongValue);
    }

    [Fact]
    public void WithoutReadyAppServicesFetchedValuesWaitToBeApplied()
    {
        _app.IsFirebaseReady = false;
        RemoteConfigsManager manager = Create();
        manager.Initialize();
        _source.RespondOk(GOOD);
        manager.Run();
        RunUntil(() => manager.IsFirstFetchCompleted);
        // With the services not ready this call applies nothing but keeps the values pending, so
        // the count stays at the 1 from Initialize and the same call succeeds once the flag is
        // set.
        manager.CheckApplyLastFetchedConfigs();
        Assert.Equal(1, _app.ApplyCount);

        _app.IsFirebaseReady = true;
        manager.CheckApplyLastFetchedConfigs();
        Assert.Equal(2, _app.ApplyCount);
    }

    /// <summary>
    /// Each row gives the scripted failure, the expected wait in seconds and the reason as it
    /// appears in the log. Only the throttled row has a wait of its own; the 60 of the others is
    /// the retry value handed to Create.
    /// </summary>
    public static TheoryData<string, int, string> Failures => new()
    {
        { "throttled", RemoteConfigsManager.DURATION_THROTTLED_WAIT, nameof(FetchFailureReason.Throttled) },
        { "server error", 60, nameof(FetchFailureReason.Error) },
        { "no answer", 60, nameof(FetchFailureReason.Error) },
        { "garbage", 60, nameof(FetchFailureReason.Error) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedFetchWaitsTheRetryDurationOrHalfAnHourWhenThrottled(string failure, int wait, string reason)
    {
        // The last arm serves "garbage": the transfer succeeds but the body is HTML, so a fetch
        // has to be judged by its content as well as by its status.
        _source.Respond(failure switch
        {
            "throttled" => RemoteFetchResponse.HttpError(429),
            "server error" => RemoteFetchResponse.HttpError(500),
            "no answer" => RemoteFetchResponse.NetworkError("Connection refused"),
            _ => RemoteFetchResponse.Ok("<html><body>502 Bad Gateway</body></html>"),
        });
        RemoteConfigsManager manager = Create(retry: 60);
        manager.Initialize();
        using LogCapture log = Log.Capture();
        manager.Run();
        RunUntil(() => manager.IsFirstFetchCompleted);
        double failedAt = _host.Time.TimeSinceStart;
        Assert.False(manager.IsFirstFetchSuccessful);
        Assert.True(log.Contains($"[RemoteConfigs] FetchRemoteConfigs failed with reason: {reason}"));

        _source.RespondOk(GOOD);
        // The bound follows the row's wait, since the default 30 seconds would run out before even
        // the 60 second retry.
        RunUntil(() => _source.FetchCount == 2, maxSeconds: wait + 10);

        Assert.InRange(_host.Time.TimeSinceStart - failedAt, wait - 1.0, wait + 1.0);
        // The logged number is in whole seconds and part of the first second may have passed when
        // it is written, so a wait of 60 may show as 60s or 59s.
        Assert.Contains(log.Entries, e => Regex.IsMatch(e.Message, $@"^\[RemoteConfigs\] Waiting for next fetch time: ({wait}|{wait - 1})s$"));
        // RunUntil stops as soon as the second fetch is counted, before its good answer has been
        // activated, so the default is still in place.
        Assert.Equal("default-banner", _client.GetValue("banner_ad_id").StringValue);
    }

    [Fact]
    public void AfterASuccessTheNextFetchFollowsTheCacheExpiryWithNoExtraWait()
    {
        // The answers are used in order: a failure at the start, a success after the 60 second
        // retry, and a success once the 300 second cache has expired.
        _source.Respond(RemoteFetchResponse.HttpError(500)).RespondOk(GOOD).RespondOk(GOOD);
        RemoteConfigsManager manager = Create(cache: 300, retry: 60);
        manager.Initialize();
        using LogCapture log = Log.Capture();
        manager.Run();
        RunUntil(() => manager.IsFirstFetchSuccessful, maxSeconds: 100);
        double succeededAt = _host.Time.TimeSinceStart;

        RunUntil(() => _source.FetchCount == 3, maxSeconds: 400);

        // Adding the retry wait to the cache expiry would give about 360 seconds and fall outside
        // this range.
        Assert.InRange(_host.Time.TimeSinceStart - succeededAt, 300.0, 300.5);
        // Cuts the log at the first success, because the failure before it rightly logged a retry
        // wait, which is asserted separately below.
        string[] afterSuccess = log.Entries.Select(e => e.Message)
            .SkipWhile(m => m != "[RemoteConfigs] FetchRemoteConfigsComplete => ActivateFetched!").ToArray();
        Assert.Contains("[RemoteConfigs] Waiting for cached expired: 300s", afterSuccess);
        Assert.DoesNotContain(afterSuccess, m => m.Contains("Waiting for next fetch time", StringComparison.Ordinal));
        Assert.Contains("[RemoteConfigs] Waiting for next fetch time: 60s", log.Entries.Select(e => e.Message));
        Assert.Equal(RemoteConfigsStatus.Fetching, manager.Status);
    }

    [Fact]
    public void AFetchWithinTheCacheExpiryIsAnsweredFromTheCache()
    {
        _source.RespondOk(GOOD);
        bool first = false;
        bool second = false;
        _client.Fetch(TimeSpan.FromHours(1), () => first = true);
        RunUntil(() => first);
        // Only one answer is scripted and little time has passed against the one hour expiry, so
        // this callback must come without a second call to the source.
        _client.Fetch(TimeSpan.FromHours(1), () => second = true);
        RunUntil(() => second);

        Assert.Equal(1, _source.FetchCount);
        Assert.Equal(LastFetchStatus.Success, _client.LastFetchStatus);
    }

    [Fact]
    public void TheFetchTimeStampsFollowTheWallClock()
    {
        _source.RespondOk(GOOD);
        RemoteConfigsManager manager = Create();
        manager.Initialize();
        // Read before Run, while the clock still stands at its starting second. The success comes
        // some frames of 0.1 seconds later, hence the one second of room in its range.
        long before = new DateTimeOffset(_clock.UtcNow).ToUnixTimeSeconds();
        manager.Run();
        RunUntil(() => manager.IsFirstFetchSuccessful);

        Assert.Equal(before, manager.LastFetchTimeStamp);
        Assert.InRange(manager.LastSuccessfulFetchTimeStamp, before, before + 1);
    }

    /// <summary>
    /// Every launch starts its clock at the same instant and reads the shared _store. The defaults
    /// are set before a manager is created, so Initialize has them to apply.
    /// </summary>
    private (EngineHost, ManualClock, TestAppService, RemoteConfigClient) Launch()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var host = new HeadlessStage { Clock = clock, Settings = _store }.Host();
        var client = RemoteConfigClient.ForHost(host, _source);
        client.SetDefaults([new("banner_ad_id", "default-banner"), new("padding_banner_x_value", 0L)]);
        return (host, clock, new TestAppService(host), client);
    }

    private RemoteConfigsManager Create(int cache = 3600, int retry = 60) => new(cache, retry, _app, _client);

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no time. The default
    /// of 30 seconds allows 300 frames of simulated time, after which the test fails.
    /// </summary>
    private void RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        for (int i = 0; i < maxSeconds / DT; i++)
        {
            if (condition())
            {
                return;
            }

            _clock.AdvanceSeconds(DT);
            _host.Tick(DT);
        }

        Assert.Fail("The condition never held.");
    }
}
