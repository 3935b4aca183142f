using System.Collections;
using Tessra.Common.Native;
using Tessra.Common.UI;

/// <summary>
/// Runs one game on the play screen: sets up a new or continued game, deals the two hand pieces, inserts the shot
/// piece, counts the turns, brings in new colours, moves the board down every few turns and pulls it down when it
/// gets short, knocks it back after long streaks, ends the game at the limit line, keeps the scores and the
/// result, and records the saved game at the end of every turn.
/// </summary>
public sealed class GamePlayController : Component, IHighScoreListener
{
    public const string OBJECT_NAME = "PlayController";
    public const string BOARD_UI = "Board";
    public const string PLAY_UI = "PlayUI";
    public const string PAUSE_UI = "PauseUI";
    public const string RESULT_UI = "ResultUI";

    /// <summary>Seconds a periodic move down takes.</summary>
    public const float MOVE_DOWN_SECONDS = TurnRules.MOVE_DOWN_SECONDS;

    private readonly List<int> _highlightPositions = [];

    private readonly Action<IEnumerator> _startEffectRoutine;
    private readonly Tessra.GameOps.AppPaused _onAppPause;
    private readonly Action _onResultPlayAgain;
    private readonly Action _onPauseGoHome;
    private readonly Action _onPausePlayAgain;
    private readonly Action _onPauseClose;
    private readonly Action<CellColor> _onColorAdded;
    private readonly Action _onHandDealt;
    private readonly Action _onBoardPulled;
    private readonly Action<int> _onCellsCleared;
    private readonly Action<int> _onScored;
    private readonly Action<bool> _onLimitWarning;
    private readonly Action _onGameEnded;
    private readonly Action<GamePlayData> _onTurnEnded;

    private PlayUI? _playUI;
    private ResultUI? _resultUI;
    private PauseUI? _pauseUI;
    private BoardView? _boardView;
    private TurnRules? _rules;
    private PlayerController? _playerController;
    private DateTime _lastStartPlayingTime;
    private double _uncountedSeconds;
    private int _bestScore;
    private int? _seed;
    private bool _isTouchable;
    private bool _subscribedAppPause;

    public GamePlayController()
    {
        _startEffectRoutine = RunRoutine;
        _onAppPause = OnAppPause;
        _onResultPlayAgain = OnResultPlayAgain;
        _onPauseGoHome = OnPauseGoHome;
        _onPausePlayAgain = OnPausePlayAgain;
        _onPauseClose = ReleasePauseUI;
        _onColorAdded = _ => GameFlow.Instance?.PlaySfxAddColor();
        _onHandDealt = ShowHandCells;
        _onBoardPulled = () => GameFlow.Instance?.PlaySfxPullBoard();
        _onCellsCleared = _ => GameFlow.Instance?.PlaySfxScore();
        _onScored = score => _playUI?.SetScore(score, true);
        _onLimitWarning = OnLimitWarning;
        _onGameEnded = OnGameEnded;
        _onTurnEnded = OnTurnEnded;
    }

    /// <summary>(isContinue, isRestart) at the end of every kind of setup.</summary>
    public Action<bool, bool>? OnGameStart { get; set; }

    /// <summary>(isRestart, result) at the limit line (false) or on play again from the pause menu (true).</summary>
    public Action<bool, ResultData>? OnGameOver { get; set; }

    /// <summary>(saveGame) when the player goes home from the pause menu; always true.</summary>
    public Action<bool>? OnGoHome { get; set; }

    /// <summary>(moves, rows, time) at the end of every turn after the first piece.</summary>
    public Action<int, float, float>? OnMove { get; set; }

    /// <summary>The pause menu's leaderboard action.</summary>
    public Action? OnShowLeaderBoard { get; set; }

    /// <summary>(column, turn) of every piece that joined the board: the moves a seeded game replays from.</summary>
    public Action<int, int>? OnShot { get; set; }

    /// <summary>The seed of a game whose board is dealt from its own chance (the daily challenge); null for a normal game.</summary>
    public int? Seed => _seed;

    /// <summary>Set by the tutorial; consulted by the player's input.</summary>
    public ITutorialGamePlayEventListener? TutorialEventListener { get; set; }

    /// <summary>The rules of the game on the board screen.</summary>
    public TurnRules Rules => _rules ?? throw new InvalidOperationException("The game is not set up.");

    public Board Board => Rules.Board;

    /// <summary>The board screen: positions, the touch's column, the aim line and the highlights.</summary>
    public BoardView BoardView => _boardView ?? throw new InvalidOperationException("The game is not set up.");

    public PlayUI? PlayUI => _playUI;

    /// <summary>The result screen while it is shown.</summary>
    public ResultUI? ResultUI => _resultUI;

    /// <summary>The pause menu while it is shown.</summary>
    public PauseUI? PauseUI => _pauseUI;

    public PlayerController? PlayerController => _playerController;

    public CollectController? CollectController => _rules?.CollectController;

    public GameConfigs GameConfigs => Rules.GameConfigs;

    public bool IsTouchAble => _isTouchable;

    public bool IsOver => _rules?.IsOver ?? false;

    public int Score => Rules.Score;

    public int BestScore => _bestScore;

    public int CurrentTurn => Rules.CurrentTurn;

    public ResultData ResultData => Rules.ResultData;

    public IReadOnlyList<CellColor> HandCells => Rules.HandCells;

    public IReadOnlyList<CellColor> AvailableColors => Rules.AvailableColors;

    public IReadOnlyList<CellColor> CurrentColors => Rules.CurrentColors;

    public int TurnGenAddNewColor => Rules.TurnGenAddNewColor;

    public int LoopGenNewColors => Rules.LoopGenNewColors;

    /// <summary>A piece is waiting for the player: the board has settled and the next pieces are shown.</summary>
    public bool IsWaitingForShot =>
        _rules is { IsOver: false, IsDealing: false } && _isTouchable && _playerController is { IsInsertingCell: false } && IsNextCellReady();

    public void Setup(GameConfigs config, IHandCellGenerator handCellGenerator, IBoardCellGenerator boardCellGenerator, int bestScore)
    {
        BasicSetup(config, bestScore, handCellGenerator, boardCellGenerator);
        SubscribeAppPause();
        Rules.NewGame();
        OnGameStart?.Invoke(false, false);
    }

    /// <summary>
    /// A game dealt from chance of its own, seeded with <paramref name="seed"/>, on generators of its own: the same
    /// board and pieces every time, and for the same moves the same game as the rules alone play it. Playing again
    /// deals the same board again.
    /// </summary>
    public void SetupSeeded(GameConfigs config, int seed, int bestScore)
    {
        _seed = seed;
        var random = new RandomSource(seed);
        BasicSetup(config, bestScore, new BasicHandCellGenerator(random), new BoardCellGenerator(random), random);
        SubscribeAppPause();
        Rules.NewGame();
        OnGameStart?.Invoke(false, false);
    }

    public void ContinueGame(GamePlayData gamePlayData, GameConfigs config, int bestScore, IHandCellGenerator handCellGenerator, IBoardCellGenerator boardCellGenerator)
    {
        BasicSetup(config, bestScore, handCellGenerator, boardCellGenerator);
        SubscribeAppPause();
        TurnRules rules = Rules;
        rules.ContinueGame(gamePlayData);
        _playUI?.SetScore(rules.Score, false);
        ShowHandCells();
        if (MathF.Abs(rules.Board.MaxRowInBoard() - config.RowLimit) < 2f)
        {
            _playUI?.StartWarningLine();
        }

        OnGameStart?.Invoke(true, false);
    }

    public void PlayAgain()
    {
        StopAllRoutines();
        _playerController?.Reset();
        _playUI?.SetScore(0, false);
        _playUI?.SetHighScore(_bestScore);
        _playUI?.StopWarningLine();
        StartPlayingTime();
        if (_seed is int seed)
        {
            // The same board again: the rules start afresh from the seed, as they did the first time.
            TurnRules old = Rules;
            old.Exit();
            var random = new RandomSource(seed);
            NewRules(old.GameConfigs, new BasicHandCellGenerator(random), new BoardCellGenerator(random), random);
            Rules.NewGame();
        }
        else
        {
            Rules.PlayAgain();
        }

        OnGameStart?.Invoke(false, true);
    }

    /// <summary>The result screen's play-again action: the screen goes and a new game starts.</summary>
    public void PlayAgainFromResult() => OnResultPlayAgain();

    public void Exit()
    {
        StopAllRoutines();
        UnSubscribeAppPause();
        _rules?.Exit();
        UIManager? ui = UIManager.Instance;
        ReleasePauseUI();
        ReleaseResultUI();
        ui?.ReleaseUI(_boardView, true);
        ui?.ReleaseUI(_playUI, true);
        _boardView = null;
        _playUI = null;
    }

    /// <summary>Opens the pause menu.</summary>
    public void DoPause()
    {
        if (_pauseUI != null || UIManager.Instance is not { } ui)
        {
            return;
        }

        _pauseUI = ui.ShowUIOnTop<PauseUI>(PAUSE_UI);
        _pauseUI.ShowPauseUI(OnShowLeaderBoard, _onPauseGoHome, _onPausePlayAgain, _onPauseClose);
    }

    /// <summary>The shot has arrived: the current piece joins the column and the turn goes on.</summary>
    public void InsertCell(int column)
    {
        if (!IsNextCellReady() || IsDealing)
        {
            return;
        }

        GameFlow.Instance?.PlaySfxShoot();
        _boardView?.UnHighlightCollectableCells();
        if (Rules.InsertCell(column))
        {
            OnShot?.Invoke(column, Rules.CurrentTurn);
        }
        else
        {
            // A column that cannot take the piece: it goes back to its slot.
            ShowHandCells();
        }
    }

    /// <summary>The collectable highlight for a piece held under <paramref name="column"/>.</summary>
    public void RefreshDragging(int column)
    {
        _highlightPositions.Clear();
        if (Rules.IsScoringPosition(column, out IReadOnlyList<int> positions))
        {
            for (int i = 0; i < positions.Count; i++)
            {
                _highlightPositions.Add(positions[i]);
            }

            _boardView?.HighlightCollectableCells(_highlightPositions);
        }
        else
        {
            _boardView?.UnHighlightCollectableCells();
        }
    }

    /// <summary>No pull-down is being decided, no effect of the resolution runs and the board is not moving.</summary>
    public bool IsNextCellReady() => _rules?.IsNextCellReady() ?? false;

    /// <summary>The last turn's end has not dealt the pieces yet: a shot now would be refused.</summary>
    public bool IsDealing => _rules?.IsDealing ?? false;

    public CellColor GetCurrentHandCellColor() => Rules.HandCells[0];

    public void SetControlHandCells(bool touchable) => _isTouchable = touchable;

    /// <summary>Deals the first two entries as the current and next piece and queues a third, if any.</summary>
    public void LoadHandCells(int[] cells)
    {
        Rules.LoadHandCells(cells);
        for (int index = 0; index < 2 && index < cells.Length; index++)
        {
            _playUI?.ShowHandCell(index, Rules.HandCells[index], index == 0);
        }
    }

    public void MoveDownBoard(float numCells) => Rules.MoveDownBoard(numCells);

    public void ShowGoalText() => _playUI?.ShowGoalTextAnim();

    public void SetAdBorderPosition(float offsetY) => _playUI?.SetAdBorderPosition(offsetY);

    /// <summary>The saved game as of the last completed turn; its result record is the live one.</summary>
    public GamePlayData GetGamePlayData() => Rules.GetGamePlayData();

    public CellColor NextNewColor() => Rules.NextNewColor();

    public void RefreshLeaderboardScore(string leaderboardId, int score) => RefreshBestScore(score);

    public void RefreshBestScore(int score)
    {
        _bestScore = score;
        _playUI?.SetHighScore(score);
    }

    /// <summary>The pull-down checks of the end of a turn: the maximum rule, then the minimum rule.</summary>
    internal void MaxCheckPullDownBoard() => Rules.MaxCheckPullDownBoard();

    protected override void OnDestroy()
    {
        UnSubscribeAppPause();
        Unsubscribe(_rules);
    }

    private void BasicSetup(GameConfigs config, int bestScore, IHandCellGenerator handCellGenerator, IBoardCellGenerator boardCellGenerator, IRandomSource? random = null)
    {
        StartPlayingTime();
        _bestScore = bestScore;
        _isTouchable = true;

        UIManager ui = UIManager.Instance ?? throw new InvalidOperationException("A game needs the UI manager.");
        _boardView = ui.ShowUIOnTop<BoardView>(BOARD_UI);
        _playUI = ui.ShowUIOnTop<PlayUI>(PLAY_UI);

        NewRules(config, handCellGenerator, boardCellGenerator, random ?? SceneObject.Host.Random);
        _playerController = new PlayerController(this, config.ShootSpeed);
        _playUI.Init(bestScore, 0, _playerController, DoPause);
        _playUI.BoardView = _boardView;
        _playUI.SetLineGameOver(_boardView.GetLimitRowPosition(config.RowLimit - 1));
    }

    private void NewRules(GameConfigs config, IHandCellGenerator handCellGenerator, IBoardCellGenerator boardCellGenerator, IRandomSource random)
    {
        Unsubscribe(_rules);
        _rules = new TurnRules(config, random, BoardView.Board, handCellGenerator, boardCellGenerator, _startEffectRoutine);
        Subscribe(_rules);
    }

    private void Subscribe(TurnRules rules)
    {
        rules.ColorAdded += _onColorAdded;
        rules.HandDealt += _onHandDealt;
        rules.BoardPulled += _onBoardPulled;
        rules.CellsCleared += _onCellsCleared;
        rules.Scored += _onScored;
        rules.LimitWarning += _onLimitWarning;
        rules.GameEnded += _onGameEnded;
        rules.TurnEnded += _onTurnEnded;
    }

    private void Unsubscribe(TurnRules? rules)
    {
        if (rules == null)
        {
            return;
        }

        rules.ColorAdded -= _onColorAdded;
        rules.HandDealt -= _onHandDealt;
        rules.BoardPulled -= _onBoardPulled;
        rules.CellsCleared -= _onCellsCleared;
        rules.Scored -= _onScored;
        rules.LimitWarning -= _onLimitWarning;
        rules.GameEnded -= _onGameEnded;
        rules.TurnEnded -= _onTurnEnded;
    }

    private void SubscribeAppPause()
    {
        if (!_subscribedAppPause && GameFlow.Instance is { } flow)
        {
            flow.SubscribeAppPause(_onAppPause);
            _subscribedAppPause = true;
        }
    }

    private void UnSubscribeAppPause()
    {
        if (_subscribedAppPause)
        {
            GameFlow.Instance?.UnSubscribeAppPause(_onAppPause);
            _subscribedAppPause = false;
        }
    }

    // The current piece movable in its slot, the next one beside it.
    private void ShowHandCells()
    {
        IReadOnlyList<CellColor> hand = Rules.HandCells;
        _playUI?.ShowHandCell(0, hand[0], true);
        _playUI?.ShowHandCell(1, hand[1], false);
    }

    private void OnTurnEnded(GamePlayData snapshot)
    {
        KeepTime();
        TurnRules rules = Rules;
        if (rules.CurrentTurn > 0)
        {
            OnMove?.Invoke(rules.CurrentTurn, rules.Board.MaxRowInBoard(), rules.ResultData.TimeSpent);
        }

        _lastStartPlayingTime = Now;
    }

    private void OnLimitWarning(bool close)
    {
        if (close)
        {
            _playUI?.StartWarningLine();
        }
        else
        {
            _playUI?.StopWarningLine();
        }
    }

    private void OnGameEnded()
    {
        GameFlow.Instance?.PlaySfxGameOver();
        KeepTime();
        _playUI?.StopWarningLine();
        int score = Rules.Score;
        if (UIManager.Instance is { } ui)
        {
            _resultUI = ui.ShowUIOnTop<ResultUI>(RESULT_UI);
            _resultUI.ShowResult(_onResultPlayAgain, _bestScore, score);
        }

        UpdateBestScore();
        OnGameOver?.Invoke(false, Rules.ResultData);
    }

    private void UpdateBestScore()
    {
        if (Rules.Score > _bestScore)
        {
            _bestScore = Rules.Score;
        }
    }

    private void OnResultPlayAgain()
    {
        ReleaseResultUI();
        PlayAgain();
    }

    private void OnPauseGoHome()
    {
        ReleasePauseUI();
        KeepTime();
        Rules.Stop();
        OnGoHome?.Invoke(true);
    }

    private void OnPausePlayAgain()
    {
        ReleasePauseUI();
        KeepTime();
        TurnRules rules = Rules;
        rules.FillFinalResult();
        rules.Stop();
        OnGameOver?.Invoke(true, rules.ResultData);
        UpdateBestScore();
        PlayAgain();
    }

    private void ReleasePauseUI()
    {
        if (_pauseUI != null)
        {
            UIManager.Instance?.ReleaseUI(_pauseUI, true);
            _pauseUI = null;
        }
    }

    private void ReleaseResultUI()
    {
        if (_resultUI != null)
        {
            UIManager.Instance?.ReleaseUI(_resultUI, true);
            _resultUI = null;
        }
    }

    private void OnAppPause(bool paused)
    {
        if (IsOver)
        {
            return;
        }

        if (paused)
        {
            KeepTime();
        }
        else
        {
            _lastStartPlayingTime = Now;
        }
    }

    private DateTime Now => SceneObject.Host.Clock.UtcNow;

    private void StartPlayingTime()
    {
        _lastStartPlayingTime = Now;
        _uncountedSeconds = 0;
    }

    // Whole seconds go to the result; the fraction is carried to the next count instead of being lost each turn.
    private void KeepTime()
    {
        DateTime now = Now;
        double seconds = Math.Max(0, (now - _lastStartPlayingTime).TotalSeconds) + _uncountedSeconds;
        double whole = Math.Floor(seconds);
        Rules.ResultData.TimeSpent += (float)whole;
        _uncountedSeconds = seconds - whole;
        _lastStartPlayingTime = now;
    }
}
