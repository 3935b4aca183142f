using Tessra.Common.UI;

namespace Timberline.Tools;

/// <summary>
/// The scripted scenes the frame-time harness measures (<c>--bench-scene NAME</c>): the worst board the play screen
/// draws, a game started at once (to time the first playable board), the pause menu over a game, and the
/// application's main menu, for a returning player and at a first start. Each comes with a probe that says when it
/// is ready to be played or looked at.
/// </summary>
internal static class BenchScenes
{
    public const string WORST = "worst";
    public const string PAUSED = "paused";
    public const string MENU = "menu";
    public const string PLAY = "play";

    /// <summary>A new player's start: the application as it is on a fresh data folder; ready when the tutorial's first board waits for a shot.</summary>
    public const string START = "start";

    /// <summary>
    /// A returning player's start on a data folder an earlier run left: the application as it is, PLAY pressed as
    /// soon as the main menu takes input; the menu's moment is noted (<see cref="MENU_READY"/>), ready when the board waits for a shot.
    /// </summary>
    public const string RETURNING = "returning";

    public const string MENU_READY = "menu ready";

    /// <summary>
    /// A returning player's whole session, played by the built-in player (the harness adds --autoplay): the menu, a
    /// game on rules that end it in a few dozen moves, the result and the high-score screens, then the next game;
    /// ready when that next game's board waits for a shot.
    /// </summary>
    public const string SESSION = "session";

    public const string GAME_OVER = "game over";
    public const string HIGH_SCORE_SHOWN = "high score shown";

    /// <summary>A board with cells is on the screen (for a new player, before the tutorial's score zone fades in and its hint waits).</summary>
    public const string BOARD_SHOWN = "board shown";

    public const int WORST_COLUMNS = 12;
    public const int WORST_ROWS = 15;

    public static readonly string[] Names = [WORST, PLAY, PAUSED, MENU, START, RETURNING, SESSION];

    /// <summary>Whether the scene is the whole application rather than a game built on its own.</summary>
    public static bool IsApplication(string name) => name is MENU or START or RETURNING or SESSION;

    /// <summary>
    /// Builds a game scene on a running host, with <paramref name="art"/> or art painted here, and a game on it
    /// without the application around it; the probe is true from the first frame the scene can be measured in.
    /// The main menu is the application's own start (see <see cref="SkipTutorial"/> and <see cref="MenuReady"/>).
    /// </summary>
    public static Func<bool> Open(string name, EngineHost host, GameArt? art = null)
    {
        GameFlow flow = GameScene.Build(host, art);
        if (name == WORST)
        {
            // The rules are shared by reference, so the game set up next plays with this board.
            GameConfigs configs = flow.GameConfigs;
            configs.BoardSize = WORST_COLUMNS;
            configs.InitRows = WORST_ROWS;
            configs.RowLimit = WORST_ROWS + 1;
            configs.InitColors = [CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.Yellow];
        }

        var obj = new SceneObject(host, GamePlayController.OBJECT_NAME);
        GamePlayController game = obj.AddComponent<GamePlayController>();
        WorstCaseDriver? driver = name == WORST ? obj.AddComponent<WorstCaseDriver>() : null;
        PausingDriver? pausing = name == PAUSED ? obj.AddComponent<PausingDriver>() : null;
        game.Setup(flow.GameConfigs, flow, flow, 0);
        return () => driver?.IsRunning ?? pausing?.IsPaused ?? game.IsWaitingForShot;
    }

    /// <summary>A returning player's start: the application opens on the main menu instead of the tutorial.</summary>
    public static void SkipTutorial(EngineHost host) => host.Services.Settings.SetInt(GameFlow.KEY_FINISHED_TUTORIAL, 1);

    /// <summary>Rules stored for the application to read at start (as a remote record would be), on which a game ends soon: the board comes down a row every turn.</summary>
    public static void QuickGames(EngineHost host)
    {
        GameConfigs rules = BuiltInGameConfigs.Create();
        rules.NumTurnsToMoveBoardDown = 1;
        rules.NumRowsDown = 1f;
        rules.StreakMoveUp = 999;
        host.Services.Settings.SetString(GameFlow.KEY_GAME_CONFIG, JsonObjectSerializer.ToJson(rules, GameRecords.Default));
    }

    /// <summary>The session's milestones, and its probe: a game has ended and the next one waits for a shot.</summary>
    public static Func<bool> SessionDone(GameFlow flow, List<(string Name, Func<bool> Probe)> milestones)
    {
        bool over = false;
        milestones.Add((GAME_OVER, () => flow.PlayController?.ResultUI != null));
        milestones.Add((HIGH_SCORE_SHOWN, () => flow.PlayController?.ResultUI?.HighScore != null));
        return () =>
        {
            over |= flow.PlayController?.ResultUI != null;
            return over && flow.PlayController is { IsWaitingForShot: true, ResultUI: null };
        };
    }

    /// <summary>The main menu is up and takes input.</summary>
    public static Func<bool> MenuReady(GameFlow flow) =>
        () => flow.CurrentState == GameFlow.GameState.MainMenu && flow.MainMenu != null && UIManager.Instance is { IsUIInteractable: true };

    /// <summary>The application's start-up steps that show in its frames, each with its probe, for the report's timeline.</summary>
    public static IEnumerable<(string Name, Func<bool> Probe)> StartupSteps(GameFlow flow) =>
    [
        ("loading shown", () => flow.LoadingUI is { } loading && UIManager.Instance?.IsActive(loading) == true),
        ("app services ready", () => flow.TessraApp is { IsFirebaseReady: true }),
        ("remote values applied", () => flow.RemoteConfigsAreUpdated),
        ("state entered", () => flow.CurrentState != null),
        ("first screen", () => flow.MainMenu != null || flow.PlayController != null),
        (BOARD_SHOWN, () => flow.PlayController is { Board: { } board } && board.GetColumnCount(0) > 0),
    ];

    /// <summary>A game (the tutorial's, for a new player) waits for the first shot.</summary>
    public static Func<bool> GameReady(GameFlow flow) => () => flow.PlayController is { IsWaitingForShot: true };
}
