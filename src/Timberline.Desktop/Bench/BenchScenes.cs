namespace Timberline.Desktop;

/// <summary>
/// The scripted scenes the frame-time harness measures (<c>--bench-scene NAME</c>): the worst board the play screen
/// draws, and the paused game. Each comes with a probe that says when it is ready to be played or looked at.
/// </summary>
internal static class BenchScenes
{
    public const string WORST = "worst";
    public const string PAUSED = "paused";

    public const int WORST_COLUMNS = 12;
    public const int WORST_ROWS = 15;

    public static readonly string[] Names = [WORST, PAUSED];

    /// <summary>
    /// Builds the scene on a running host, with <paramref name="art"/> or art painted here; the probe is true from the
    /// first frame it can be played in.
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

        GamePlayController game = flow.StartDirectGame(autoplay: false);
        WorstCaseDriver? driver = name == WORST ? game.SceneObject.AddComponent<WorstCaseDriver>() : null;
        PausingDriver? pausing = name == PAUSED ? game.SceneObject.AddComponent<PausingDriver>() : null;
        return () => driver?.IsRunning ?? pausing?.IsPaused ?? false;
    }

    /// <summary>The direct game's probe: a piece waits for the player.</summary>
    public static Func<bool> GameReady(GameFlow flow) => () => flow.DirectGame is { IsWaitingForShot: true };
}
