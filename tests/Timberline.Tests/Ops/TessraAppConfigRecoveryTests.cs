/*
 * Starts the whole app from damaged configuration texts and checks that a fault disables only the
 * services that read the broken section. TessraAppFixture supplies the host, the scripted network
 * and the altered text; a test calls Create, runs frames where needed and inspects the app. The
 * remaining tests cover ad calls when adverts are off and defaults that are registered twice.
 */
using Tessra.GameOps;

namespace Timberline.Tests.Ops;

[Collection(TestCollections.SHARED_STATICS)]
public class TessraAppConfigRecoveryTests
{
    /// <summary>
    /// The flags follow the section at fault: a missing tgs_password stops registration alone,
    /// while a text that cannot be parsed, or is empty, stops all four.
    /// </summary>
    public static TheoryData<string, string, bool, bool, bool, bool> Cases => new()
    {
        // case, the log line that names the fault, then whether adverts, registration, fetching and attribution run
        { "unparsable", "Parse configs failed at line 2. Expect ']'!", false, false, false, false },
        { "empty", "Missing key \"MAX_SDK_key\" in section [MAX].", false, false, false, false },
        { "no tgs_password", "Missing key \"tgs_password\" in section [TGS].", true, false, true, true },
        { "adaptive maybe", "Key \"use_adaptive_banner\" in section [Ad] is not a valid Boolean.", false, true, true, true },
        { "no auto_run_first_fetch", "Missing key \"auto_run_first_fetch\" in section [RemoteConfigs].", true, true, false, true },
        { "log_level high", "Key \"log_level\" in section [Adjust] is not a valid Int.", true, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABrokenSectionSwitchesOffOnlyWhatReadsItAndTheGameStillStarts(string broken, string logged, bool ads, bool registration, bool fetching, bool attribution)
    {
        // Each case name picks its text, and a name without an arm throws, so a new row needs an
        // arm here. The 99999999999 for log_level is numeric but exceeds the int maximum of
        // 2147483647.
        string text = broken switch
        {
            "unparsable" => "; broken\n[General\nenable_fps_counter=true",
            "empty" => "",
            "no tgs_password" => TessraAppFixture.ShippedWith("tgs_password=", ""),
            "adaptive maybe" => TessraAppFixture.ShippedWith("use_adaptive_banner=", "use_adaptive_banner=maybe"),
            "no auto_run_first_fetch" => TessraAppFixture.ShippedWith("auto_run_first_fetch=", ""),
            "log_level high" => TessraAppFixture.ShippedWith("log_level=", "log_level=99999999999"),
            _ => throw new ArgumentOutOfRangeException(nameof(broken)),
        };
        using var f = new TessraAppFixture(text);
        using LogCapture log = Log.Capture();
        int updates = 0;

        TessraApp app = f.Create();
        // Subscribed after Create and still expected to count one update, so the defaults must be
        // applied in a later frame and not during creation.
        app.OnRemoteConfigsUpdated += () => updates++;
        f.RunSeconds(10);

        // Only the end of the message is compared, which leaves room for a prefix in front of it.
        Assert.Contains(log.Errors, e => e.Message.EndsWith(logged, StringComparison.Ordinal));
        // With adverts off AdManager is still set, but to another type, so callers need no null
        // check; the game service, by contrast, is null when registration is off.
        Assert.Equal(ads, app.AdManager is MAXAdManager);
        Assert.Equal(ads, app.AdsEnabled);
        Assert.Equal(registration, app.TessraGameService != null);
        Assert.Equal(registration ? 1 : 0, f.Http.Requests.Count);
        Assert.Equal(fetching ? 1 : 0, f.RemoteValues.FetchCount);
        Assert.Equal(attribution, app.IsAdjustReady);
        Assert.Equal(attribution, app.AnalyticsManager.Agents.OfType<AdjustAnalyticsAgent>().Any());

        // The game starts: the services are ready, the defaults are applied and analytics still go out.
        Assert.True(app.IsFirebaseReady);
        Assert.True(app.RemoteConfigsManager.IsInitialized);
        // The count is 1 even in rows where a fetch ran, because fetched values do not raise the
        // update without a separate check.
        Assert.Equal(1, updates);
        app.AnalyticsManager.TrackEvent("game_over", false);
        Assert.Contains("game_over", f.Sdk.Analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void WithoutAdvertsEveryShowStillAnswersOnceAndTheWaitEndsAtOnce()
    {
        // The empty text replaces the shipped configuration; passing null would have kept it.
        using var f = new TessraAppFixture("");
        TessraApp app = f.Create();
        var shown = new List<bool>();
        var waited = new List<PollFullscreenAdErrorCode>();

        app.AdManager.ShowInterstitial("game_over", shown.Add, autoPreload: true);
        app.AdManager.ShowInterstitialAd("x", "game_over", shown.Add, autoPreload: false);
        app.StartRoutine(app.AdManager.WaitForInterstitialAdLoadedAndCallback((_, code) => waited.Add(code), 5f));

        // No frame has run since Create, so both shows must call back with false during the call
        // itself, and the wait must end when its routine starts despite its 5 second limit.
        Assert.Equal([false, false], shown);
        Assert.Equal([PollFullscreenAdErrorCode.NotRequested], waited);
    }

    [Fact]
    public void ADefaultAddedTwiceKeepsTheFirstAndIsLogged()
    {
        using var f = new TessraAppFixture();
        TessraApp app = f.Create();
        using LogCapture log = Log.Capture();

        app.AddDefaultRemoteConfig("game_config", "{}");
        app.AddDefaultRemoteConfig("game_config", "{\"other\":1}");
        app.AddDefaultRemoteConfig("a_double", 1.5);
        f.RunUntil(() => app.RemoteConfigsManager.IsInitialized);

        // One error is for the repeated game_config and one for the double, which is not accepted
        // as a default.
        Assert.Equal(2, log.Errors.Count());
        Assert.Equal("{}", app.RemoteConfigsManager.Client.GetValue("game_config").StringValue);
    }
}
