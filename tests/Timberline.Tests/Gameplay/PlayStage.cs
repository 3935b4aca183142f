using System.Numerics;

namespace Timberline.Tests.Gameplay;

/// <summary>
/// A whole game headless: the engine at a fixed step with the manual clock and a seeded source, the UI manager, the
/// game flow with one short clip per sound, the real screens and a turn controller set up on them.
/// </summary>
internal sealed class PlayStage : IDisposable
{
    private static readonly Lazy<GameArt> _sharedArt = new(() => GameArt.Build(new HeadlessRenderBackend()));

    public PlayStage(GameConfigs? config = null, int seed = 1, IHandCellGenerator? hand = null, IBoardCellGenerator? board = null, bool autoplay = false, int bestScore = 0, IAudioBackend? audio = null, bool setup = true)
    {
        Audio = audio ?? new HeadlessAudioBackend();
        Game = new HeadlessStage { Seed = seed, Audio = Audio }.Game();

        // The UI manager brings its own input dispatcher.
        Game.InputDispatcher.DestroyImmediate();
        Config = config ?? BuiltInGameConfigs.Create();
        Flow = GameScene.Build(Game.Host, SharedArt, Game.UICamera, art => StageFlow.Create(art, Config));

        var obj = new SceneObject(Game.Host, GamePlayController.OBJECT_NAME);
        Controller = obj.AddComponent<GamePlayController>();
        if (autoplay)
        {
            Player = obj.AddComponent(new AutoPlayer { ThinkSeconds = 0f, DragSeconds = 0.05f, PlayAgainSeconds = -1f });
        }

        Controller.OnMove = (moves, rows, time) => Moves.Add((moves, rows, time));
        Controller.OnGameOver = (isRestart, result) => GameOvers.Add((isRestart, result.Score));
        Controller.OnGameStart = (isContinue, isRestart) => GameStarts.Add((isContinue, isRestart));
        if (setup)
        {
            Controller.Setup(Config, hand ?? Flow, board ?? Flow, bestScore);
        }
    }

    /// <summary>The painted art, painted and packed once for every stage of the test run.</summary>
    public static GameArt SharedArt => _sharedArt.Value;

    public HeadlessGame Game { get; }

    public IAudioBackend Audio { get; }

    public GameConfigs Config { get; }

    public GameFlow Flow { get; }

    public GamePlayController Controller { get; }

    public AutoPlayer? Player { get; }

    public Board Board => Controller.Board;

    public PlayUI PlayUI => Controller.PlayUI!;

    public PlayerController Input => Controller.PlayerController!;

    public List<(int Moves, float Rows, float Time)> Moves { get; } = [];

    public List<(bool IsRestart, int Score)> GameOvers { get; } = [];

    public List<(bool IsContinue, bool IsRestart)> GameStarts { get; } = [];

    /// <summary>The names of the clips played so far, in order.</summary>
    public IEnumerable<string> Sounds => ((HeadlessAudioBackend)Audio).Plays.Select(p => p.Clip.Name);

    /// <summary>A rule record for scripted boards: nothing moves, joins or knocks back unless a test says so.</summary>
    public static GameConfigs QuietRules(int columns = 9, int rows = 6) => new()
    {
        ConfigID = "test_quiet",
        BoardSize = columns,
        InitColors = [CellColor.Red, CellColor.Green, CellColor.Blue],
        InitRows = rows,
        CountDownCell = 6,
        TurnAddNewColor = 1000,
        RowMin = -100f,
        RowPull = 5,
        RowLimit = 20,
        NumTurnsToMoveBoardDown = 0,
        StreakMoveUp = 999,
        ComboRainBow = 5,
        TurnGenCountdown = 1000,
        LoopRandomColor = 6,
        MaxColorInBoard = 4,
        NumRowsDown = 0.5f,
        KnockBackRows = 1f,
        ShootSpeed = 40f,
        CountdownCellRange = 3,
        ScoreConfigs = [30, 50, 80, 120, 170],
        MaxScore = 30,
        HandCellGenOption = 0,
    };

    public void RunFrames(int count) => Game.RunFrames(count);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Game.RunUntil(condition, maxFrames);

    /// <summary>Runs until the next piece waits for the player (or the game is over).</summary>
    public void WaitForShot() => Assert.True(RunUntil(() => Controller.IsWaitingForShot || Controller.IsOver), "The turn never settled.");

    /// <summary>Puts a finger on the current piece; true when a drag started.</summary>
    public bool Touch()
    {
        Game.Host.Input.SteeredPointer = TouchPoints.OnCurrentPiece(Controller);
        PlayUI.OnTouch();
        return PlayUI.IsDragging;
    }

    /// <summary>Moves the finger to a screen point and lets a frame follow it.</summary>
    public void DragTo(Vector2 screenPoint)
    {
        Game.Host.Input.SteeredPointer = screenPoint;
        RunFrames(1);
    }

    public void DragToColumn(int column) => DragTo(TouchPoints.OverColumn(Controller, column));

    public void Release(bool isValid = true)
    {
        PlayUI.OnEndDragCell(isValid);
        Game.Host.Input.SteeredPointer = null;
    }

    /// <summary>A whole move through the play screen: touch, drag, release, and the turn to its end.</summary>
    public void Shoot(int column)
    {
        WaitForShot();
        Assert.True(Touch(), "The piece could not be picked up.");
        DragToColumn(column);
        int turn = Controller.CurrentTurn;
        Release();
        Assert.True(RunUntil(() => Controller.CurrentTurn > turn), "The shot never arrived.");
        WaitForShot();
    }

    public void Dispose()
    {
        Game.Host.Input.SteeredPointer = null;
        Game.Dispose();
    }

}
