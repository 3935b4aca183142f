/*
 * Exercises GameServicesClient and the OnlineBoard that keeps its scores, from sign-in to a ranked
 * page. A client must be attached to a host, initialized and then authenticated. Its answers
 * arrive through callbacks on the host's next Tick, so a test calls, ticks and only then asserts.
 * Tests about files write to a temporary folder, and the broken-file test reads the warnings
 * captured for the whole test.
 */
using System.Text;
using Timberline.Sdk.GameServices;
using Timberline.Tests.Engine.Storage;

namespace Timberline.Tests.Sdk.GameServices;

public sealed class GameServicesClientTests : IDisposable
{
    private const string BOARD = "timberline_high_score";

    private readonly EngineHost _host = new(EngineServices.ForTests());
    private readonly TempFolder _temp = new();
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Makes a new DataFolder over the same path at each use, so two clients share only what is on
    /// disk.
    /// </summary>
    private DataFolder Folder => new(_temp.Path);

    // A client of this test's host: its answers come on the host's main thread, a frame later.
    private GameServicesClient Client(GameServicesOptions? options = null)
    {
        var client = new GameServicesClient(options);
        client.Attach(_host);
        return client;
    }

    /// <summary>
    /// Nothing closes the first client before the second starts, so scores and agreement must reach
    /// the file without a shutdown step. The later report of 90 must not replace alice's 120: a
    /// board keeps a player's best.
    /// </summary>
    [Fact]
    public void ScoresAndTheSignInAgreementSurviveARestartInTheBoardFile()
    {
        GameServicesClient first = SignedIn(new GameServicesOptions { DataFolder = Folder, LocalUserName = "alice" });
        first.ReportScore(120, BOARD, null);
        first.ReportScore(90, BOARD, null);
        first.Board.Submit(BOARD, "local:bob", "bob", 150, DateTime.UtcNow);

        var second = Client(new GameServicesOptions { DataFolder = Folder, LocalUserName = "alice" });
        second.Initialize();
        SignInStatus? status = null;
        // CanPromptOnce succeeds here because the agreement was read back from the file; without
        // one the same call ends in UiSignInRequired.
        second.Authenticate(SignInInteractivity.CanPromptOnce, s => status = s);
        _host.Tick(0.016f);

        Assert.Equal(SignInStatus.Success, status);
        IReadOnlyList<LeaderboardScore> ranked = second.Board.Ranked(BOARD, LeaderboardTimeScope.AllTime, DateTime.UtcNow);
        Assert.Equal(["local:bob", "local:alice"], ranked.Select(s => s.UserId));
        Assert.Equal([150L, 120L], ranked.Select(s => s.Value));
        Assert.Equal([1, 2], ranked.Select(s => s.Rank));
        Assert.True(File.Exists(Path.Combine(_temp.Path, OnlineBoard.FILE_NAME)));
    }

    [Fact]
    public void ASilentSignInWithoutAnEarlierAgreementAsksForThePrompt()
    {
        var client = Client(new GameServicesOptions { LocalUserName = "alice" });
        client.Initialize();
        SignInStatus? status = null;

        client.Authenticate(SignInInteractivity.CanPromptOnce, s => status = s);
        // The callback must not run inside Authenticate itself; it comes with the tick below.
        Assert.Null(status);
        _host.Tick(0.016f);

        Assert.Equal(SignInStatus.UiSignInRequired, status);
        Assert.False(client.IsAuthenticated);
        Assert.Equal(string.Empty, client.UserId);
    }

    /// <summary>
    /// Ranks are taken over the whole board before the user filter applies: bob's 300 is filtered
    /// out of Scores, yet alice's 200 still ranks second.
    /// </summary>
    [Fact]
    public void AQueryFindsThePlayersScoreAndFiltersToTheAskedUsers()
    {
        GameServicesClient client = SignedIn(new GameServicesOptions { LocalUserName = "alice" });
        client.Board.Submit(BOARD, "local:bob", "bob", 300, DateTime.UtcNow);
        client.ReportScore(200, BOARD, null);
        LeaderboardQuery query = client.CreateLeaderboard();
        query.Id = BOARD;
        // Has to follow the sign-in, because UserId is empty until then.
        query.SetUserFilter([client.UserId]);
        bool? loaded = null;

        query.LoadScores(ok => loaded = ok);
        Assert.True(query.IsLoading);
        _host.Tick(0.016f);

        Assert.True(loaded);
        Assert.Equal(200, query.LocalUserScore?.Value);
        Assert.Equal(2, query.LocalUserScore?.Rank);
        Assert.Equal([client.UserId], query.Scores.Select(s => s.UserId));
    }

    /// <summary>
    /// The results are nullable so that a callback that never came fails the test too: Assert.False
    /// does not accept null.
    /// </summary>
    [Fact]
    public void SignedOutReportsAndLoadsFail()
    {
        var client = Client();
        client.Initialize();
        bool? reported = null;
        bool? loaded = null;

        client.ReportScore(10, BOARD, ok => reported = ok);
        LeaderboardQuery query = client.CreateLeaderboard();
        query.Id = BOARD;
        query.LoadScores(ok => loaded = ok);
        _host.Tick(0.016f);

        Assert.False(reported);
        Assert.False(loaded);
        Assert.Empty(client.Board.Ranked(BOARD, LeaderboardTimeScope.AllTime, DateTime.UtcNow));
    }

    /// <summary>
    /// Two calls made too early throw instead of answering through a callback: Authenticate before
    /// Initialize, and the leaderboard screen before a sign-in.
    /// </summary>
    [Fact]
    public void CallsTheClientCannotServeFailLoudly()
    {
        var client = Client();

        Assert.Throws<UnexpectedGameServicesCallException>(() => client.Authenticate(SignInInteractivity.CanPromptAlways, _ => { }));
        client.Initialize();
        Assert.Throws<UnexpectedGameServicesCallException>(() => client.ShowLeaderboardUI(BOARD));
    }

    /// <summary>
    /// Five others score 1000 to 1004, so the top three are 1004, 1003 and 1002. The player's 10 is
    /// sixth, and the page must carry that place although it lies outside TopCount.
    /// </summary>
    [Fact]
    public void TheScreenGetsTheTopScoresAndThePlayersPlace()
    {
        var presenter = new RecordingPresenter();
        GameServicesClient client = SignedIn(new GameServicesOptions { LocalUserName = "alice", TopCount = 3, Presenter = presenter });
        for (int i = 0; i < 5; i++)
        {
            client.Board.Submit(BOARD, $"local:p{i}", $"p{i}", 1000 + i, DateTime.UtcNow);
        }

        client.ReportScore(10, BOARD, null);
        client.ShowLeaderboardUI(BOARD);

        LeaderboardPage page = Assert.Single(presenter.Pages);
        Assert.Equal([1004L, 1003L, 1002L], page.Top.Select(s => s.Value));
        Assert.Equal(6, page.Player?.Rank);
    }

    /// <summary>
    /// Covers text that is not JSON, JSON cut short, an array where an object belongs, and a number
    /// where a user id must be a string. The last shows that one entry of the wrong type makes the
    /// whole file unreadable.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new()
    {
        string.Empty,
        "\0\0\0\0",
        "{\"boards\":",
        "[1,2,3]",
        "{\"boards\":{\"b\":[{\"user_id\":5}]}}",
        "<html>not json</html>",
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void AnUnreadableBoardFileIsKeptAsideAndTheBoardsStartEmpty(string content)
    {
        string path = Path.Combine(_temp.Path, OnlineBoard.FILE_NAME);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);

        var board = new OnlineBoard(Folder);

        // The damaged file must not make the board throw: it reads as empty, while the content
        // stays under the corrupt suffix.
        Assert.Empty(board.Ranked("b", LeaderboardTimeScope.AllTime, DateTime.UtcNow));
        Assert.True(File.Exists(path + OnlineBoard.CORRUPT_SUFFIX));
        Assert.Contains(_log.Warnings, w => w.Message.StartsWith("[GameServices] The leaderboard file cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Unlike a broken file, this one parses with the expected types, so odd entries are handled
    /// one by one and the rest of the board survives.
    /// </summary>
    [Fact]
    public void StrangeButReadableEntriesAreTamed()
    {
        string path = Path.Combine(_temp.Path, OnlineBoard.FILE_NAME);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var text = new StringBuilder("{\"signed_in\":[null,\"\",\"local:a\"],\"boards\":{\"b\":[");
        // Two entries for one user with times far out of range: both must load, and the better
        // score, 7, wins over 5.
        text.Append("{\"user_id\":\"local:a\",\"score\":5,\"time\":99999999999999},");
        text.Append("{\"user_id\":\"local:a\",\"score\":7,\"time\":-5},");
        // An entry with an empty user id and a null entry are left out, so the 9 never shows in
        // the ranking.
        text.Append("{\"user_id\":\"\",\"score\":9},null,");
        // A null name falls back to the user id, and the largest long must sort first without
        // overflowing.
        text.Append("{\"user_id\":\"local:b\",\"user_name\":null,\"score\":9223372036854775807}");
        text.Append("],\"empty\":null}}");
        File.WriteAllText(path, text.ToString());

        var board = new OnlineBoard(Folder);
        IReadOnlyList<LeaderboardScore> ranked = board.Ranked("b", LeaderboardTimeScope.AllTime, DateTime.UtcNow);

        Assert.Equal(["local:b", "local:a"], ranked.Select(s => s.UserId));
        Assert.Equal([long.MaxValue, 7L], ranked.Select(s => s.Value));
        Assert.Equal("local:b", ranked[0].UserName);
        Assert.True(board.HasAgreedToSignIn("local:a"));
        Assert.Empty(board.Ranked("empty", LeaderboardTimeScope.Week, DateTime.UtcNow));
    }

    /// <summary>
    /// Returns a client that is ready for use. CanPromptAlways is needed because a new player has
    /// no earlier agreement, and the tick delivers the answer; the assertion makes a failed sign-in
    /// show up here and not as a puzzling failure later.
    /// </summary>
    private GameServicesClient SignedIn(GameServicesOptions options)
    {
        var client = Client(options);
        client.Initialize();
        client.Activate();
        client.Authenticate(SignInInteractivity.CanPromptAlways, _ => { });
        _host.Tick(0.016f);
        Assert.True(client.IsAuthenticated);
        return client;
    }

    /// <summary>
    /// Stands in for the screen and keeps each page, so a test can check what the client hands over
    /// without drawing.
    /// </summary>
    private sealed class RecordingPresenter : ILeaderboardPresenter
    {
        public List<LeaderboardPage> Pages { get; } = [];

        public void ShowLeaderboard(LeaderboardPage page) => Pages.Add(page);
    }
}
