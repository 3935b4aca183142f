/*
 * Drives a NativeLeaderboardManager against a GameServicesClient with a scripted hook, and checks
 * how the locally stored best score and the online board are reconciled. A typical test builds its
 * manager with Create, which also registers the recording listener, seeds local and online scores,
 * signs in, and then pumps frames so that sign-in, sync and delayed reports can finish. The hook,
 * listener and log capture record what happened, and the settings store holds both the local bests
 * and the id of the player they belong to. xUnit builds a new instance for each test case, so none
 * of these fields carry over.
 */
using Tessra.Common.Native;
using Timberline.Sdk;
using Timberline.Sdk.GameServices;
using Timberline.Tests.Sdk.GameServices;

namespace Timberline.Tests.Ops;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the log capture is started through a static call.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class NativeLeaderboardManagerTests : IDisposable
{
    private const string BOARD = "timberline_high_score";
    private const string WEEKLY = "timberline_weekly";

    private readonly OpsTestHost _ops = new();
    private readonly LogCapture _log = Log.Capture();
    /// <summary>
    /// Its records add up over a whole test, even across two clients given the same hook, so a test
    /// with a second phase clears the list it wants to check again.
    /// </summary>
    private readonly ScriptedGameServices _hook = new();
    private readonly RecordingListener _listener = new();
    private readonly GameServicesClient _client;

    public NativeLeaderboardManagerTests()
    {
        _client = new GameServicesClient(new GameServicesOptions { LocalUserName = "alice", Hook = _hook });
        // The client is in the host before any manager exists, so the managers made by Create work
        // with this client and its hook.
        _ops.Host.Use(_client);
    }

    /// <summary>
    /// The id the client assigns, not the display name "alice". Board entries and the stored owner
    /// are compared by this id.
    /// </summary>
    private string Alice => _client.LocalUserId;

    public void Dispose()
    {
        // The capture ends before the host shuts down, so messages logged during shutdown are not
        // recorded.
        _log.Dispose();
        _ops.Dispose();
    }

    [Fact]
    public void AHigherLocalBestReachesTheOnlineBoardOneSecondAfterTheSync()
    {
        NativeLeaderboardManager manager = Create();
        Online(Alice, 100);
        // Naming Alice as the stored owner makes this a returning player, so the local 120 is
        // compared with the online 100 instead of being replaced by it.
        _ops.Settings.SetString(NativeLeaderboardManager.KEY_LOCAL_SOCIAL_USER, Alice);
        manager.SetLocalHighScore(BOARD, 120);

        SignIn(manager);
        // SignIn runs only five frames after authentication, about 0.08 s, so the delayed report
        // has not gone out and the board still holds 100.
        Assert.Equal(100, OnlineBest(Alice));

        _ops.PumpSeconds(1.1f);

        Assert.Equal(120, OnlineBest(Alice));
        Assert.Equal([(BOARD, 120L)], _hook.Reports);
        // The local score won, so nothing changed locally and listeners have nothing to hear.
        Assert.Empty(_listener.Calls);
        Assert.True(_log.Contains("[LeaderboardManager] ReportUserScore success: True"));
        Assert.False(manager.ShouldSyncHighScore);
    }

    [Fact]
    public void AHigherOnlineBestIsStoredLocallyAndToldToListeners()
    {
        NativeLeaderboardManager manager = Create();
        Online(Alice, 100);
        _ops.Settings.SetString(NativeLeaderboardManager.KEY_LOCAL_SOCIAL_USER, Alice);
        manager.SetLocalHighScore(BOARD, 80);

        SignIn(manager);
        // Two seconds outlast the one-second report delay, so the empty report list below means
        // that none was scheduled, not that one is still waiting.
        _ops.PumpSeconds(2f);

        Assert.Equal(100, manager.GetLocalHighScore(BOARD));
        Assert.Equal([(BOARD, 100)], _listener.Calls);
        Assert.Empty(_hook.Reports);
    }

    /// <summary>
    /// With 0 the board gets no entry for Alice, and the other player's 900 must still be dropped:
    /// the local best becomes 0 and listeners are told 0.
    /// </summary>
    [Theory]
    [InlineData(250)]
    [InlineData(0)]
    public void AnotherPlayerSigningInReplacesTheLocalBestWithTheirs(int theirOnlineBest)
    {
        NativeLeaderboardManager manager = Create();
        if (theirOnlineBest > 0)
        {
            Online(Alice, theirOnlineBest);
        }

        // The stored owner differs from the player who signs in, so the 900 must neither survive
        // locally nor be reported under Alice's id.
        _ops.Settings.SetString(NativeLeaderboardManager.KEY_LOCAL_SOCIAL_USER, "local:bob");
        manager.SetLocalHighScore(BOARD, 900);

        SignIn(manager);
        _ops.PumpSeconds(2f);

        Assert.Equal(theirOnlineBest, manager.GetLocalHighScore(BOARD));
        Assert.Equal([(BOARD, theirOnlineBest)], _listener.Calls);
        Assert.Equal(Alice, manager.LocalUser);
        Assert.Empty(_hook.Reports);
    }

    [Fact]
    public void TheFirstSignInOnADeviceClaimsItsScores()
    {
        NativeLeaderboardManager manager = Create();
        // No owner is stored yet, so the 40 counts as belonging to whoever signs in first and is
        // sent to the empty board.
        manager.SetLocalHighScore(BOARD, 40);

        SignIn(manager);
        _ops.PumpSeconds(2f);

        Assert.Equal(Alice, _ops.Settings.GetString(NativeLeaderboardManager.KEY_LOCAL_SOCIAL_USER));
        Assert.Equal(40, OnlineBest(Alice));
    }

    [Fact]
    public void ALowerReportKeepsTheLocalBestButIsStillSentWhenSignedIn()
    {
        NativeLeaderboardManager manager = Create();
        SignIn(manager);
        // Lets the sync started by the sign-in run out first, so it cannot interfere with the 300
        // set next.
        _ops.PumpSeconds(2f);
        manager.SetLocalHighScore(BOARD, 300);

        manager.ReportPlayerScore(120, BOARD);
        _ops.Pump(2);

        Assert.Equal(300, manager.GetLocalHighScore(BOARD));
        Assert.Equal((BOARD, 120L), _hook.Reports[^1]);
    }

    [Fact]
    public void ReportsStayLocalWhileNobodyIsSignedIn()
    {
        NativeLeaderboardManager manager = Create();

        // The first report becomes the local best, and the lower 60 then leaves it alone. Neither
        // reaches the hook, because nobody has signed in.
        manager.ReportPlayerScore(75, BOARD);
        manager.ReportPlayerScore(60, BOARD);
        _ops.Pump(5);

        Assert.Equal(75, manager.GetLocalHighScore(BOARD));
        Assert.Empty(_hook.Reports);
    }

    [Fact]
    public void AnEmptyUserIdMakesTheSyncANoOp()
    {
        NativeLeaderboardManager manager = Create();
        manager.SetLocalHighScore(BOARD, 10);

        manager.SyncHighScores(string.Empty);
        _ops.PumpSeconds(2f);

        // An empty id stops the sync before any board is loaded and before an owner is recorded.
        Assert.Empty(_hook.Loads);
        Assert.False(_ops.Settings.HasKey(NativeLeaderboardManager.KEY_LOCAL_SOCIAL_USER));
    }

    [Fact]
    public void ABoardThatFailsToLoadFailsTheSyncButTheOthersAreReconciled()
    {
        NativeLeaderboardManager manager = Create(BOARD, WEEKLY);
        _ops.Settings.SetString(NativeLeaderboardManager.KEY_LOCAL_SOCIAL_USER, Alice);
        _client.Board.Submit(WEEKLY, Alice, "alice", 70, _ops.Clock.UtcNow);
        // The failing board comes first in the list, which shows that its failure does not keep
        // the weekly board from being loaded and stored.
        _hook.FailLoads.Add(BOARD);

        SignIn(manager);
        _ops.PumpSeconds(2f);

        Assert.True(manager.ShouldSyncHighScore);
        Assert.Equal(70, manager.GetLocalHighScore(WEEKLY));

        // Opening the leaderboard while signed in shows it and tries the sync again.
        _hook.FailLoads.Clear();
        // With the load working again, 55 beats the missing online entry, so the repeated sync has
        // something to report and can clear the flag.
        manager.SetLocalHighScore(BOARD, 55);
        manager.ShowLeaderboard(BOARD);
        _ops.PumpSeconds(2f);

        Assert.Equal([BOARD], _client.ShownLeaderboards);
        Assert.False(manager.ShouldSyncHighScore);
        Assert.Equal(55, OnlineBest(Alice));
    }

    [Fact]
    public void ASilentSignInThatNeedsThePromptFallsBackToTheInteractiveOne()
    {
        NativeLeaderboardManager manager = Create();

        manager.Authenticate("TessraApp", silent: true);
        _ops.Pump(5);

        // The order matters: the silent attempt is made first, and the one that may always prompt
        // follows only because the first did not sign the player in.
        Assert.Equal([SignInInteractivity.CanPromptOnce, SignInInteractivity.CanPromptAlways], _hook.SignIns);
        Assert.True(_client.IsAuthenticated);
        Assert.True(_log.Contains("[LeaderboardManager] Social authenticated result: True, message: "));

        // Agreed once: the next launch signs in silently.
        _hook.SignIns.Clear();
        // A new client starts signed out, as after a restart. It has its own board, so the earlier
        // agreement must be copied over before the sign-in.
        var nextLaunch = new GameServicesClient(new GameServicesOptions { LocalUserName = "alice", Hook = _hook });
        CopyBoard(_client, nextLaunch);
        _ops.Host.Use(nextLaunch);
        Create().Authenticate("TessraApp", silent: true);
        _ops.Pump(5);

        Assert.Equal([SignInInteractivity.CanPromptOnce], _hook.SignIns);
        Assert.True(nextLaunch.IsAuthenticated);
    }

    [Fact]
    public void ARefusedSignInLeavesTheLocalBestAlone()
    {
        NativeLeaderboardManager manager = Create();
        manager.SetLocalHighScore(BOARD, 33);
        _hook.SignInAnswer = SignInStatus.Canceled;

        manager.Authenticate("TessraApp", silent: false);
        _ops.PumpSeconds(2f);

        Assert.False(_client.IsAuthenticated);
        Assert.Equal(33, manager.GetLocalHighScore(BOARD));
        // No load was requested, so a refused sign-in does not start the sync at all.
        Assert.Empty(_hook.Loads);
    }

    [Fact]
    public void OpeningTheLeaderboardSignedOutSignsInInsteadOfShowingIt()
    {
        NativeLeaderboardManager manager = Create();
        // This test calls ShowLeaderboard without an earlier Authenticate, so it initializes the
        // client itself.
        _client.Initialize();

        manager.ShowLeaderboard(BOARD);
        _ops.Pump(5);

        Assert.Empty(_client.ShownLeaderboards);
        Assert.True(_client.IsAuthenticated);
        // This path logs "error: " where Authenticate logs "message: ", so the text tells which of
        // the two signed the player in.
        Assert.True(_log.Contains("[LeaderboardManager] Social authenticated result: True, error: "));

        manager.ShowLeaderboard(BOARD);
        // No frame is pumped before this check: once signed in, the board is shown within the
        // call.
        Assert.Equal([BOARD], _client.ShownLeaderboards);
    }

    [Fact]
    public void TheBestScoreKeyIsPrefixedPerBoard()
    {
        NativeLeaderboardManager manager = Create();

        manager.SetLocalHighScore(BOARD, 12);

        // The prefix is written out so that changing it fails here. Scores already saved under the
        // old key would no longer be found.
        Assert.Equal(12, _ops.Settings.GetInt("BEST_SCORE_" + BOARD));
        Assert.Equal(0, manager.GetLocalHighScore(WEEKLY));
    }

    [Fact]
    public void AListenerCanBeRemoved()
    {
        NativeLeaderboardManager manager = Create();
        // Create has already registered the listener, so it is taken off again before the sign-in.
        // The online 100 must still be stored locally.
        manager.RemoveHighScoreListener(_listener);
        Online(Alice, 100);

        SignIn(manager);
        _ops.PumpSeconds(2f);

        Assert.Equal(100, manager.GetLocalHighScore(BOARD));
        Assert.Empty(_listener.Calls);
    }

    /// <summary>
    /// Without ids the manager handles only BOARD. Every manager made here reports to the same
    /// listener, so its calls are not kept apart by manager.
    /// </summary>
    private NativeLeaderboardManager Create(params string[] ids)
    {
        var manager = new NativeLeaderboardManager(ids.Length == 0 ? [BOARD] : ids, _ops.App, debug: true);
        manager.RegisterHighScoreListener(_listener);
        return manager;
    }

    /// <summary>
    /// Signs in interactively and then gives the first sync steps five frames, well short of the
    /// one-second report delay. It waits on _client, so it does not suit a test that has switched
    /// the host to another client.
    /// </summary>
    private void SignIn(NativeLeaderboardManager manager)
    {
        manager.Authenticate("TessraApp", silent: false);
        _ops.PumpUntil(() => _client.IsAuthenticated);
        _ops.Pump(5);
    }

    /// <summary>
    /// Writes straight to the board and so does not appear in the hook's reports, which keeps those
    /// lists limited to what the manager sent.
    /// </summary>
    private void Online(string userId, long score) => _client.Board.Submit(BOARD, userId, "alice", score, _ops.Clock.UtcNow);

    /// <summary>
    /// Returns 0 when the user has no entry, so a missing entry and a score of zero look the same.
    /// </summary>
    private long OnlineBest(string userId) =>
        _client.Board.Ranked(BOARD, LeaderboardTimeScope.AllTime, _ops.Clock.UtcNow).FirstOrDefault(s => s.UserId == userId)?.Value ?? 0;

    /// <summary>
    /// Carries over only the agreement to sign in, not the scores, and does nothing if the source
    /// user has not agreed.
    /// </summary>
    private static void CopyBoard(GameServicesClient from, GameServicesClient to)
    {
        if (from.Board.HasAgreedToSignIn(from.LocalUserId))
        {
            to.Board.RememberSignIn(to.LocalUserId);
        }
    }

    private sealed class RecordingListener : IHighScoreListener
    {
        public List<(string Id, int Score)> Calls { get; } = [];

        public void RefreshLeaderboardScore(string leaderboardId, int score) => Calls.Add((leaderboardId, score));
    }
}
