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

    public const int WORST_COLUMNS = 12;
    public const int WORST_ROWS = 15;

    public static readonly string[] Names = [WORST, PLAY, PAUSED, MENU, START, RETURNING];

    /// <summary>Whether the scene is the whole application rather than a game built on its own.</summary>
    public static bool IsApplication(string name) => name is MENU or START or RETURNING;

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

    /// <summary>The main menu is up and takes input.</summary>
    public static Func<bool> MenuReady(GameFlow flow) =>
        () => flow.CurrentState == GameFlow.GameState.MainMenu && flow.MainMenu != null && UIManager.Instance is { IsUIInteractable: true };

    /// <summary>A game (the tutorial's, for a new player) waits for the first shot.</summary>
    public static Func<bool> GameReady(GameFlow flow) => () => flow.PlayController is { IsWaitingForShot: true };
}
