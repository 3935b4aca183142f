namespace Timberline.Tools;

/// <summary>
/// Many automatic games in a row, headless, in one session as a player would have them: the built-in player plays
/// each game to its end and plays again from the result screen; every so often it leaves a game through the pause
/// menu instead, which starts a new game on a new controller. It reports every error logged and, each time a game
/// has been left, the memory in use and the objects in the scene, so leaks and failures show.
/// </summary>
public sealed class AutoPlaySoak
{
    /// <summary>By default, every this many games the game is left through the pause menu halfway.</summary>
    public const int GO_HOME_EVERY = 50;

    /// <summary>Seconds a headless frame lasts: coarse, so that games pass quickly.</summary>
    public const float FRAME_STEP = 0.05f;

    private const int MAX_FRAMES_PER_GAME = 200_000;

    // Frames the result screen stays before play again.
    private const int RESULT_FRAMES = 20;

    private readonly int _games;
    private readonly int _seed;
    private readonly int _goHomeEvery;
    private GameArt? _art;

    /// <summary>
    /// <paramref name="goHomeEvery"/>: every this many games one is left halfway through the pause menu; memory and
    /// the scene are sampled right after, when a new game has just started on new screens.
    /// </summary>
    public AutoPlaySoak(int games, int seed = 1, int goHomeEvery = GO_HOME_EVERY)
    {
        _games = games;
        _seed = seed;
        _goHomeEvery = Math.Max(1, goHomeEvery);
    }

    /// <summary>Plays the games; <paramref name="progress"/> hears a line after every memory sample.</summary>
    public SoakReport Run(GameArt art, Action<string>? progress = null)
    {
        _art = art;
        return Run(progress);
    }

    private SoakReport Run(Action<string>? progress)
    {
        var report = new SoakReport();
        var log = new SoakLog(report);
        Log.AddSink(log);
        try
        {
            Play(report, progress);
        }
        finally
        {
            Log.RemoveSink(log);
        }

        return report;
    }

    private void Play(SoakReport report, Action<string>? progress)
    {
        // A sound backend that keeps no record: the headless one remembers every play, which a long run would pile up.
        using var game = new HeadlessGame(new EngineServices
        {
            Clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
            Random = new RandomSource(_seed),
            Settings = new MemorySettingsStore(),
            RenderBackend = new HeadlessRenderBackend(),
            InputSource = new HeadlessInput(),
            Audio = new Timberline.Desktop.SilentAudioBackend(),
        });
        game.InputDispatcher.DestroyImmediate();
        GameFlow flow = GameScene.Build(game.Host, _art, game.UICamera, a => GameScene.CreateFlow(a, GameSounds.Build()));
        GamePlayController controller = StartGame(flow);
        long frames = 0;
        int framesOver = 0;
        while (report.Games < _games)
        {
            game.RunFrame(FRAME_STEP);
            frames++;
            bool leaveThisGame = (report.Games + 1) % _goHomeEvery == 0;
            if (controller.IsOver)
            {
                // The result screen shows for a moment, then play again, as its button would.
                if (framesOver++ == 0)
                {
                    GameEnded(report, controller.CurrentTurn, ref frames);
                }
                else if (framesOver >= RESULT_FRAMES)
                {
                    framesOver = 0;
                    controller.PlayAgainFromResult();
                }

                continue;
            }

            if (leaveThisGame && controller.CurrentTurn >= 10 && controller.IsWaitingForShot)
            {
                GameEnded(report, controller.CurrentTurn, ref frames);
                controller = GoHome(flow, controller);

                // The old controller and its screens go at the end of this frame.
                game.RunFrame(FRAME_STEP);
                long memory = GC.GetTotalMemory(forceFullCollection: true);
                report.MemorySamples.Add(memory);
                report.SceneObjects.Add(CountObjects(game.Host));
                progress?.Invoke($"{report.Games} games, {report.Moves} moves, {memory / 1024} KiB in use, {report.SceneObjects[^1]} scene objects");
            }
            else if (frames > MAX_FRAMES_PER_GAME)
            {
                report.Stuck++;
                GameEnded(report, controller.CurrentTurn, ref frames);
                controller.PlayAgain();
            }
        }
    }

    // A game on a controller of its own, as the application makes one for every stay on the play screen.
    private static GamePlayController StartGame(GameFlow flow)
    {
        var obj = new SceneObject(flow.SceneObject.Host, GamePlayController.OBJECT_NAME);
        GamePlayController controller = obj.AddComponent<GamePlayController>();
        obj.AddComponent(new AutoPlayer { ThinkSeconds = 0f, DragSeconds = FRAME_STEP, PlayAgainSeconds = -1f });
        controller.Setup(flow.GameConfigs, flow, flow, 0);
        return controller;
    }

    // Home through the pause menu: the controller ends with its screens and the next game gets new ones.
    private static GamePlayController GoHome(GameFlow flow, GamePlayController controller)
    {
        controller.OnGoHome = _ =>
        {
            controller.Exit();
            controller.SceneObject.Destroy();
        };
        controller.DoPause();
        controller.PauseUI?.GoHome();
        return StartGame(flow);
    }

    private static void GameEnded(SoakReport report, int moves, ref long frames)
    {
        report.Games++;
        report.Moves += moves;
        report.Frames += frames;
        frames = 0;
    }

    private static int CountObjects(EngineHost host)
    {
        int count = 0;
        foreach (SceneObject root in host.Roots)
        {
            count += CountObjects(root);
        }

        return count;
    }

    private static int CountObjects(SceneObject obj)
    {
        int count = 1;
        foreach (SceneObject child in obj.Children)
        {
            count += CountObjects(child);
        }

        return count;
    }
}
