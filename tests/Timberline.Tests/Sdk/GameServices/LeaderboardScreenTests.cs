/*
 * Checks the leaderboard screen in a headless game, first fed with pages directly and finally
 * through a GameServicesClient that has no presenter. Each entry of Rows holds rank, name and
 * score as shown text, plus a flag for the player's own row. Frames are run where a test depends
 * on drawing, input or the object tree.
 */
using System.Numerics;
using Timberline.Sdk;
using Timberline.Sdk.GameServices;

namespace Timberline.Tests.Sdk.GameServices;

public sealed class LeaderboardScreenTests : IDisposable
{
    private const string BOARD = "timberline_high_score";

    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Ten top rows and the player's own make eleven. That last row keeps the real rank, 17, and
    /// does not continue the count with 11.
    /// </summary>
    [Fact]
    public void ThePlayerOutsideTheTopGetsTheirOwnRowBelowIt()
    {
        LeaderboardScreen screen = LeaderboardScreen.Create(_game.Host);
        LeaderboardScore[] top = Enumerable.Range(0, 10).Select(i => Score($"p{i}", 5000 - (i * 100), i + 1)).ToArray();

        screen.ShowLeaderboard(new LeaderboardPage(BOARD, top, Score("me", 1234, 17)));
        _game.RunFrame();

        Assert.True(screen.IsShown);
        Assert.Equal(11, screen.Rows.Count);
        Assert.Equal(("1", "p0", "5,000", false), screen.Rows[0]);
        Assert.Equal(("17", "me", "1,234", true), screen.Rows[^1]);
        // Eleven rows of three texts each are already 33, so more than 30 shows that the rows were
        // really drawn.
        Assert.True(_game.Backend.LastFrame.Texts > 30);
    }

    /// <summary>
    /// The player comes both in the top list and as the page's Player; the result must be three
    /// rows, not four.
    /// </summary>
    [Fact]
    public void ThePlayerInTheTopIsMarkedOnce()
    {
        LeaderboardScreen screen = LeaderboardScreen.Create(_game.Host);
        LeaderboardScore me = Score("me", 900, 2);

        screen.ShowLeaderboard(new LeaderboardPage(BOARD, [Score("a", 1000, 1), me, Score("b", 800, 3)], me));

        Assert.Equal([false, true, false], screen.Rows.Select(r => r.IsPlayer));
    }

    [Fact]
    public void ShowingAgainReplacesTheRows()
    {
        LeaderboardScreen screen = LeaderboardScreen.Create(_game.Host);
        screen.ShowLeaderboard(new LeaderboardPage(BOARD, [Score("a", 10, 1), Score("b", 5, 2)], null));

        screen.ShowLeaderboard(new LeaderboardPage(BOARD, [], null));
        _game.RunFrame();

        Assert.Empty(screen.Rows);
        // The empty list alone would not show that the old row's object has left the tree.
        Assert.Null(screen.SceneObject.Find("Panel/Rows/Row0"));
    }

    /// <summary>
    /// The button below is clicked once more after closing: only that proves it works, and that the
    /// earlier zero was due to the screen covering it.
    /// </summary>
    [Fact]
    public void TheCloseButtonClosesItAndTouchesNeverReachTheGameBelow()
    {
        SceneObject below = _game.CreateUIObject("GameButton");
        below.AddComponent<Image>();
        int gameClicks = 0;
        below.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);
        LeaderboardScreen screen = LeaderboardScreen.Create(_game.Host);
        int closed = 0;
        screen.Closed += () => closed++;
        screen.ShowLeaderboard(new LeaderboardPage(BOARD, [Score("a", 10, 1)], null));
        _game.RunFrame();

        // Taps are given in window coordinates, so the screen point has to be converted first.
        _game.Input.Tap(_game.Display.ScreenToWindow(new Vector2(30f, 30f)));
        _game.RunInput();
        Assert.Equal(0, gameClicks);
        Assert.True(screen.IsShown);

        _game.Click(screen.CloseButton.RectTransform!);

        Assert.False(screen.IsShown);
        Assert.Equal(1, closed);
        _game.Click(below.RectTransform!);
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void WithoutAPresenterTheClientDrawsItsOwnScreen()
    {
        var client = _game.Host.Use(new GameServicesClient(new GameServicesOptions { LocalUserName = "alice" }));
        client.Initialize();
        client.Authenticate(SignInInteractivity.CanPromptAlways, _ => { });
        _game.RunFrame();
        client.ReportScore(321, BOARD, null);

        client.ShowLeaderboardUI(BOARD);

        Assert.NotNull(client.Screen);
        Assert.True(client.Screen.IsShown);
        // The login the stand-in signs in with never shows: the player's chosen name does.
        Assert.Equal(("1", GameServicesOptions.DEFAULT_PLAYER_NAME, "321", true), Assert.Single(client.Screen.Rows));
        // The name is trimmed and read again at each showing, so the score reported earlier
        // appears under the new name.
        client.PlayerName = "  Woody ";
        client.ShowLeaderboardUI(BOARD);
        Assert.Equal(("1", "Woody", "321", true), Assert.Single(client.Screen.Rows));
    }

    private static LeaderboardScore Score(string name, long value, int rank) =>
        new(BOARD, "local:" + name, name, value, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), rank);
}
