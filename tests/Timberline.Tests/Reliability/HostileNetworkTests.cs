/*
 * Puts each bad answer through three users of the network: registration, feedback and remote
 * values. A test looks the answer up by name, builds a NetworkStage that gives it to every
 * request, starts the client on the stage's App or Host, and then runs frames of game time until
 * an outcome shows. The stage's own fault check comes first, and the expected outcome then follows
 * from the answer's Wire kind and, where it matters, its status. Stored settings are checked as
 * well, because a failed exchange must not leave a user ID or fetched values behind.
 */
using Tessra.GameOps;
using Timberline.Sdk.RemoteConfig;
using static Tessra.GameOps.TessraGameService;

namespace Timberline.Tests.Reliability;

/// <summary>
/// The hostile corpus through every network path of the game, over the engine's real request object: each answer
/// ends as the code says or as a failure with a warning, within a bounded number of frames, with nothing thrown
/// and no frame doing unbounded work.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class HostileNetworkTests
{
    /// <summary>
    /// Counts the tries after the first one, so a failure that is retried until the end leaves 3 +
    /// 1 = 4 requests on the hook.
    /// </summary>
    private const int MAX_RETRY = 3;

    // Every request may take the 30 s time-out and the 3 s pause before the next try.
    private const float REGISTRATION_BOUND = (MAX_RETRY + 1) * (REQUEST_TIMEOUT_SECONDS + RETRY_DELAY_SECONDS + 1f);

    /// <summary>
    /// Compared later as one whole string, so even the same record written with other spacing or
    /// field order would count as not kept.
    /// </summary>
    private const string FEEDBACK = "{\"email\":\"a@b.c\",\"message\":\"The board moves too fast\",\"version\":\"1.0\",\"date\":\"2026-03-05T10:00:00Z\"}";

    /// <summary>
    /// Only names go into the table, and Find turns them back into answers. A name must therefore
    /// be unique across both lists of the corpus.
    /// </summary>
    public static TheoryData<string> Answers => [.. HostileCorpus.All.Select(a => a.Name)];

    public static TheoryData<string> RegistrationAnswers => [.. HostileCorpus.All.Concat(HostileCorpus.WrongRegistrationJson).Select(a => a.Name)];

    /// <summary>
    /// Covers the rule that registration reports one failure and no success, and that only a body
    /// which arrived but cannot be read skips the retries.
    /// </summary>
    [Theory]
    [MemberData(nameof(RegistrationAnswers))]
    public void RegistrationEndsInOneReportedFailure(string name)
    {
        HostileAnswer answer = Find(name);
        using var stage = new NetworkStage(answer);
        var successes = new List<string>();
        var failures = new List<(ErrorCode Code, string Message)>();
        var service = new TessraGameService("timberline-local", "https://ops.example.com", "api/users", "timberline", "s3cret-Pa55", MAX_RETRY, 86400, stage.App);
        service.OnRegisterSuccessEvent += successes.Add;
        service.OnRegisterFailedEvent += (code, message) => failures.Add((code, message));

        service.RegisterUser();
        // The bound is (3 + 1) * (30 + 3 + 1) = 136 s of game time. Four tries that all time out
        // need at most 4 * 33 = 132 s, so the slowest case still fits.
        Assert.True(stage.RunUntil(() => failures.Count > 0 || successes.Count > 0, REGISTRATION_BOUND), $"{name}: no outcome");
        // Runs another 2 * (30 + 3) = 66 s after the first outcome, long enough for a stray retry
        // to start and fail, so that a second report would break the single-failure check below.
        stage.RunSeconds(2 * (REQUEST_TIMEOUT_SECONDS + RETRY_DELAY_SECONDS));

        stage.AssertNoFault("registration");
        Assert.Empty(successes);
        (ErrorCode code, _) = Assert.Single(failures);
        Assert.False(service.IsRegistering);
        Assert.False(stage.Settings.HasKey(KEY_USER_ID));
        switch (answer.Wire)
        {
            case Wire.Body:
                // An answer that arrived but does not read is not retried: the server will say the same again.
                Assert.Equal(ErrorCode.ParseJsonException, code);
                Assert.Single(stage.Hook.Requests);
                Assert.True(stage.Log.Contains($"{LOG_TAG}JSON exception: "));
                break;
            case Wire.ErrorStatus:
                Assert.Equal(ErrorCode.HttpError, code);
                Assert.Equal(MAX_RETRY + 1, stage.Hook.Requests.Count);
                Assert.True(stage.Log.Contains($"{LOG_TAG}No more chances to retry!"));
                break;
            case Wire.Broken:
                Assert.Equal(ErrorCode.NetworkError, code);
                Assert.Equal(MAX_RETRY + 1, stage.Hook.Requests.Count);
                Assert.True(stage.Log.Contains($"{LOG_TAG}No more chances to retry!"));
                break;
            // The stage does not hold game time for this kind, so the service's own time-out ends
            // each try, and a time-out is retried like the other transport failures.
            case Wire.Silent:
                Assert.Equal(ErrorCode.RequestTimeOut, code);
                Assert.Equal(MAX_RETRY + 1, stage.Hook.Requests.Count);
                Assert.True(stage.Log.Contains($"{LOG_TAG} Register user has been timeout!"));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void AStoredFeedbackMessageIsKeptUntilItHasBeenDelivered(string name)
    {
        HostileAnswer answer = Find(name);
        // Filled before the manager exists, because constructing the manager is the only step this
        // test takes to get the pending message sent.
        var settings = new MemorySettingsStore();
        settings.SetString(FeedbackManager.KEY_PENDING_FEEDBACK, FEEDBACK);
        using var stage = new NetworkStage(answer, settings);

        _ = new FeedbackManager("https://ops.example.com/api/feedback", stage.App);
        stage.RunSeconds(90);

        stage.AssertNoFault("feedback");
        // One request in 90 s also means that a message kept after a failure is not sent again
        // within the same run.
        Assert.Single(stage.Hook.Requests);
        bool kept = settings.GetString(FeedbackManager.KEY_PENDING_FEEDBACK) == FEEDBACK;
        switch (answer.Wire)
        {
            // The status guard covers both kinds, so an answer that broke off after a 200 counts
            // as delivered too.
            case Wire.Body or Wire.Broken when answer.Status == 200:
                // The server took it; what it answered does not matter.
                Assert.False(kept, $"{name}: a delivered message was kept");
                Assert.True(stage.Log.Contains("Send feedback finished!"));
                break;
            case Wire.Body:
                // Neither delivered nor an error: dropped, with the status in the log.
                Assert.False(kept);
                Assert.True(stage.Log.Contains($"Send feedback error with response code: {answer.Status}"));
                break;
            // Takes error statuses, silence, and broken answers whose status was not 200.
            default:
                Assert.True(kept, $"{name}: an undelivered message was lost");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void AFetchOfRemoteValuesLeavesTheValuesAsTheyWere(string name)
    {
        HostileAnswer answer = Find(name);
        using var stage = new NetworkStage(answer);
        var client = RemoteConfigClient.ForHost(stage.Host, new HttpRemoteConfigSource("https://ops.example.com/api/remote-values"));
        // Set before the fetch, so the checks below can tell an untouched default from a value
        // taken out of the bad answer.
        client.SetDefaults([new("MAX_banner_ad_id", "house_banner"), new("game_config", "{}")]);
        bool done = false;

        client.Fetch(TimeSpan.FromHours(1), () => done = true);
        // A large body may be read on another thread, which game time does not wait for, so a
        // second wait gives it real time. Silent answers skip that wait, as it could only use up
        // its full ten seconds.
        bool ended = stage.RunUntil(() => done, 90) || (answer.Wire != Wire.Silent && stage.SettleUntil(() => done));
        Assert.False(client.Activate());

        stage.AssertNoFault("remote values");
        Assert.Single(stage.Hook.Requests);
        Assert.Equal("house_banner", client.GetValue("MAX_banner_ad_id").StringValue);
        Assert.Equal(ValueSource.DefaultValue, client.GetValue("MAX_banner_ad_id").Source);
        Assert.False(stage.Settings.HasKey(RemoteConfigClient.KEY_FETCHED));
        if (answer.Wire == Wire.Silent)
        {
            // Still on the wire under the request's own time-out; the values have not moved.
            Assert.False(ended);
            Assert.Equal(LastFetchStatus.Pending, client.LastFetchStatus);
            return;
        }

        Assert.True(ended, $"{name}: the fetch never ended");
        Assert.Equal(LastFetchStatus.Failure, client.LastFetchStatus);
        // Status 429 is the one case told apart from the rest: it gives Throttled, and any other
        // failure gives Error.
        Assert.Equal(answer.Status == 429 ? FetchFailureReason.Throttled : FetchFailureReason.Error, client.LastFetchFailureReason);
        Assert.Contains(stage.Log.Warnings, w => w.Message.StartsWith("[RemoteValues]", StringComparison.Ordinal));
    }

    private static HostileAnswer Find(string name) =>
        HostileCorpus.All.Concat(HostileCorpus.WrongRegistrationJson).Single(a => a.Name == name);
}
