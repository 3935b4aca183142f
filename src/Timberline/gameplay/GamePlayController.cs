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
    public const float MOVE_DOWN_SECONDS = 0.1f;

    private const int MAX_CURRENT_COLORS = 4;
    private const int MAX_COUNTDOWN_COLORS = 5;

    // The order in which new colours join a game.
    private static readonly CellColor[] _newColorOrder =
    [
        CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.Purple, CellColor.Yellow, CellColor.Black,
    ];

    // Colour lists have room for every colour: one joining in the middle of a game allocates nothing.
    private const int COLOR_ROOM = (int)CellColor.RainBow + 1;

    private readonly List<CellColor> _handCells = [CellColor.None, CellColor.None];
    private readonly List<CellColor> _availableColors = new(COLOR_ROOM);
    private readonly List<CellColor> _currentColors = new(COLOR_ROOM);
    private readonly List<CellColor> _colorDraw = new(COLOR_ROOM);
    private readonly List<int> _highlightPositions = [];
    private readonly ResultData _resultData = new();
    private readonly Stack<TurnEnd> _spareTurnEnds = new();
    private readonly float _moveDownBoardSpeed = 5f;

    private readonly Action<IEnumerator> _startEffectRoutine;
    private readonly Action<int> _onClearCell;
    private readonly Action<int> _onScore;
    private readonly Action<int> _insertExtraRow;
    private readonly Action<int, int> _genNewColor;
    private readonly Tessra.GameOps.AppPaused _onAppPause;
    private readonly Action _onResultPlayAgain;
    private readonly Action _onPauseGoHome;
    private readonly Action _onPausePlayAgain;
    private readonly Action _onPauseClose;

    private PlayUI? _playUI;
    private ResultUI? _resultUI;
    private PauseUI? _pauseUI;
    private BoardView? _boardView;
    private Board? _board;
    private PlayerController? _playerController;
    private CollectController? _collectController;
    private IHandCellGenerator _handCellGenerator = null!;
    private IBoardCellGenerator _boardCellGenerator = null!;
    private GameConfigs _gameConfigs = null!;
    private GamePlayData? _cacheGameplayData;
    private CellColor _remainHandCell;
    private CellColor _nextColor;
    private DateTime _lastStartPlayingTime;
    private double _uncountedSeconds;
    private int _currentTurn;
    private int _turnGenAddNewColor;
    private int _loopGenNewColors;
    private int _score;
    private int _bestScore;
    private bool _isOver;
    private bool _isMovingDownBoard;
    private bool _isTouchable;
    private bool _isShowingNextHandCell;
    private bool _subscribedAppPause;

    public GamePlayController()
    {
        _startEffectRoutine = RunRoutine;
        _onClearCell = OnClearCell;
        _onScore = OnScore;
        _insertExtraRow = InsertExtraRow;
        _genNewColor = GenNewColor;
        _onAppPause = OnAppPause;
        _onResultPlayAgain = OnResultPlayAgain;
        _onPauseGoHome = OnPauseGoHome;
        _onPausePlayAgain = OnPausePlayAgain;
        _onPauseClose = ReleasePauseUI;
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

    /// <summary>Set by the tutorial; consulted by the player's input.</summary>
    public ITutorialGamePlayEventListener? TutorialEventListener { get; set; }

    public Board Board => _board ?? throw new InvalidOperationException("The game is not set up.");

    /// <summary>The board screen: positions, the touch's column, the aim line and the highlights.</summary>
    public BoardView BoardView => _boardView ?? throw new InvalidOperationException("The game is not set up.");

    public PlayUI? PlayUI => _playUI;

    /// <summary>The result screen while it is shown.</summary>
    public ResultUI? ResultUI => _resultUI;

    /// <summary>The pause menu while it is shown.</summary>
    public PauseUI? PauseUI => _pauseUI;

    public PlayerController? PlayerController => _playerController;

    public CollectController? CollectController => _collectController;

    public GameConfigs GameConfigs => _gameConfigs;

    public bool IsTouchAble => _isTouchable;

    public bool IsOver => _isOver;

    public int Score => _score;

    public int BestScore => _bestScore;

    public int CurrentTurn => _currentTurn;

    public ResultData ResultData => _resultData;

    public IReadOnlyList<CellColor> HandCells => _handCells;

    public IReadOnlyList<CellColor> AvailableColors => _availableColors;

    public IReadOnlyList<CellColor> CurrentColors => _currentColors;

    public int TurnGenAddNewColor => _turnGenAddNewColor;

    public int LoopGenNewColors => _loopGenNewColors;

    /// <summary>A piece is waiting for the player: the board has settled and the next pieces are shown.</summary>
    public bool IsWaitingForShot =>
        !_isOver && _isTouchable && !_isShowingNextHandCell && _playerController is { IsInsertingCell: false } && IsNextCellReady();

    public void Setup(GameConfigs config, IHandCellGenerator handCellGenerator, IBoardCellGenerator boardCellGenerator, int bestScore)
    {
        BasicSetup(config, bestScore, handCellGenerator, boardCellGenerator);
        SubscribeAppPause();
        _currentTurn = 0;
        _score = 0;
        _turnGenAddNewColor = _gameConfigs.TurnGenCountdown;
        CopyColors(_gameConfigs.InitColors, _availableColors);
        CopyColors(_availableColors, _currentColors);
        Board.Create(_boardCellGenerator.RandomInitialCells(_gameConfigs.InitRows), _gameConfigs.BoardSize);
        _handCells[1] = _handCellGenerator.RandomCell();
        GenerateNextHandCell(0f);
        OnGameStart?.Invoke(false, false);
    }

    public void ContinueGame(GamePlayData gamePlayData, GameConfigs config, int bestScore, IHandCellGenerator handCellGenerator, IBoardCellGenerator boardCellGenerator)
    {
        BasicSetup(config, bestScore, handCellGenerator, boardCellGenerator);
        SubscribeAppPause();
        _currentTurn = gamePlayData.CurrentTurn;
        _score = gamePlayData.Score;
        _loopGenNewColors = gamePlayData.LoopGenNewColors;
        _turnGenAddNewColor = gamePlayData.TurnGenAddNewColor;
        CopyColors(gamePlayData.AvailableColors, _availableColors);
        CopyColors(gamePlayData.CurrentColors, _currentColors);
        _resultData.TimeSpent += gamePlayData.ResultData?.TimeSpent ?? 0f;
        _playUI?.SetScore(_score, false);
        for (int index = 0; index < 2; index++)
        {
            // A record that lost its pieces gets fresh ones rather than ending the game before it starts.
            List<CellColor>? saved = gamePlayData.HandCells;
            _handCells[index] = saved != null && index < saved.Count && saved[index] != CellColor.None ? saved[index] : _handCellGenerator.RandomCell();
            _playUI?.ShowHandCell(index, _handCells[index], index == 0);
        }

        if (gamePlayData.BoardData == null || !Board.Load(gamePlayData.BoardData))
        {
            // A board that cannot be rebuilt is replaced by a fresh one; the score and the counters go on.
            Log.Warning("[GamePlayController] The saved board is unreadable; a new board is dealt.");
            Board.Create(_boardCellGenerator.RandomInitialCells(_gameConfigs.InitRows), _gameConfigs.BoardSize);
        }
        if (_gameConfigs.HandCellGenOption == 2)
        {
            _handCellGenerator.Reset(_availableColors);
        }
        else
        {
            _handCellGenerator.Reset(_currentColors);
        }

        _boardCellGenerator.ResetBoardGenerator(_currentColors);
        if (MathF.Abs(Board.MaxRowInBoard() - _gameConfigs.RowLimit) < 2f)
        {
            _playUI?.StartWarningLine();
        }

        CacheGameplayData();
        OnGameStart?.Invoke(true, false);
    }

    public void PlayAgain()
    {
        _resultData.Reset();
        StopAllRoutines();
        _playerController?.Reset();
        _isShowingNextHandCell = false;
        _currentTurn = 0;
        _score = 0;
        _loopGenNewColors = 0;
        _turnGenAddNewColor = _gameConfigs.TurnGenCountdown;
        CopyColors(_gameConfigs.InitColors, _availableColors);
        CopyColors(_availableColors, _currentColors);
        _isOver = false;
        _isMovingDownBoard = false;
        _handCellGenerator.Reset(_gameConfigs.InitColors);
        _boardCellGenerator.ResetBoardGenerator(_gameConfigs.InitColors);
        _collectController?.Reset();
        Board.Reset();
        Board.Create(_boardCellGenerator.RandomInitialCells(_gameConfigs.InitRows), _gameConfigs.BoardSize);
        _handCells[1] = _handCellGenerator.RandomCell();
        _playUI?.SetScore(_score, false);
        _playUI?.SetHighScore(_bestScore);
        _playUI?.StopWarningLine();
        StartPlayingTime();
        GenerateNextHandCell(0f);
        OnGameStart?.Invoke(false, true);
    }

    /// <summary>The result screen's play-again action: the screen goes and a new game starts.</summary>
    public void PlayAgainFromResult() => OnResultPlayAgain();

    public void Exit()
    {
        StopAllRoutines();
        UnSubscribeAppPause();
        _collectController?.Reset();
        _board?.Reset();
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
        if (!IsNextCellReady())
        {
            return;
        }

        GameFlow.Instance?.PlaySfxShoot();
        _boardView?.UnHighlightCollectableCells();
        Board.InsertTail(column, _handCells[0]);
        _collectController!.OnInsertCell(column);
        _currentTurn++;
        if (_currentTurn == _gameConfigs.TurnAddNewColor)
        {
            AddTurnColor();
        }

        int every = _gameConfigs.NumTurnsToMoveBoardDown;
        GenerateNextHandCell(every > 0 && _currentTurn % every == 0 ? _gameConfigs.NumRowsDown : 0f);
    }

    /// <summary>The collectable highlight for a piece held under <paramref name="column"/>.</summary>
    public void RefreshDragging(int column)
    {
        _highlightPositions.Clear();
        if (_collectController!.IsScoringPosition(out IReadOnlyList<int> positions, column, _handCells[0]))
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
    public bool IsNextCellReady() =>
        !_isMovingDownBoard && (_collectController?.IsFinishEffect() ?? false) && _board is { IsMoving: false };

    public CellColor GetCurrentHandCellColor() => _handCells[0];

    public void SetControlHandCells(bool touchable) => _isTouchable = touchable;

    /// <summary>Deals the first two entries as the current and next piece and queues a third, if any.</summary>
    public void LoadHandCells(int[] cells)
    {
        for (int index = 0; index < 2 && index < cells.Length; index++)
        {
            _handCells[index] = (CellColor)cells[index];
            _playUI?.ShowHandCell(index, _handCells[index], index == 0);
        }

        _remainHandCell = cells.Length > 2 ? (CellColor)cells[2] : CellColor.None;
    }

    public void MoveDownBoard(float numCells) => Board.MoveDown(numCells, _insertExtraRow, MOVE_DOWN_SECONDS);

    public void ShowGoalText() => _playUI?.ShowGoalTextAnim();

    public void SetAdBorderPosition(float offsetY) => _playUI?.SetAdBorderPosition(offsetY);

    /// <summary>The saved game as of the last completed turn; its result record is the live one.</summary>
    public GamePlayData GetGamePlayData()
    {
        if (_cacheGameplayData == null)
        {
            CacheGameplayData();
        }

        return _cacheGameplayData!;
    }

    public void RefreshLeaderboardScore(string leaderboardId, int score) => RefreshBestScore(score);

    public void RefreshBestScore(int score)
    {
        _bestScore = score;
        _playUI?.SetHighScore(score);
    }

    protected override void OnDestroy() => UnSubscribeAppPause();

    private void BasicSetup(GameConfigs config, int bestScore, IHandCellGenerator handCellGenerator, IBoardCellGenerator boardCellGenerator)
    {
        _resultData.Reset();
        StartPlayingTime();
        _bestScore = bestScore;
        _gameConfigs = config;
        _isTouchable = true;
        _handCellGenerator = handCellGenerator;
        _boardCellGenerator = boardCellGenerator;
        handCellGenerator.Init(config.InitColors);
        boardCellGenerator.InitBoardGenerator(config.InitColors, config.BoardSize);

        UIManager ui = UIManager.Instance ?? throw new InvalidOperationException("A game needs the UI manager.");
        _boardView = ui.ShowUIOnTop<BoardView>(BOARD_UI);
        _board = _boardView.Board;
        _playUI = ui.ShowUIOnTop<PlayUI>(PLAY_UI);

        _playerController = new PlayerController(this, config.ShootSpeed);
        _collectController = new CollectController();
        _collectController.Init(_board, config, _startEffectRoutine, _onClearCell, _onScore);
        _playUI.Init(bestScore, _score, _playerController, DoPause);
        _handCells[0] = CellColor.None;
        _handCells[1] = CellColor.None;
        _playUI.SetLineGameOver(_boardView.GetLimitRowPosition(config.RowLimit - 1));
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

    private void AddTurnColor()
    {
        // With every colour in play there is none left to join; the empty colour must never be dealt.
        CellColor color = NextNewColor();
        if (color == CellColor.None)
        {
            return;
        }

        GameFlow.Instance?.PlaySfxAddColor();
        _availableColors.Add(color);
        if (_availableColors.Count <= MAX_CURRENT_COLORS)
        {
            CopyColors(_availableColors, _currentColors);
        }

        _loopGenNewColors = _gameConfigs.LoopRandomColor;
        if (_gameConfigs.HandCellGenOption == 2)
        {
            _handCellGenerator.AddColor(color);
        }
        else
        {
            _handCellGenerator.Reset(_currentColors);
        }

        _boardCellGenerator.ResetBoardGenerator(_currentColors);
    }

    private void GenerateNextHandCell(float downCells)
    {
        _handCells[0] = _handCells[1];
        if (_remainHandCell != CellColor.None)
        {
            _handCells[1] = _remainHandCell;
            _remainHandCell = CellColor.None;
        }
        else
        {
            _handCells[1] = _handCellGenerator.RandomCell();
        }

        TurnEnd turnEnd = _spareTurnEnds.TryPop(out TurnEnd? spare) ? spare : new TurnEnd(this);
        turnEnd.Begin(downCells);
        _isShowingNextHandCell = true;
        RunRoutine(turnEnd);
    }

    private void OnShowNextHandCell()
    {
        _isShowingNextHandCell = false;
        _playUI?.ShowHandCell(0, _handCells[0], true);
        _playUI?.ShowHandCell(1, _handCells[1], false);
        OnFinishTurn();
    }

    private void OnFinishTurn()
    {
        if (_isOver)
        {
            return;
        }

        if (_availableColors.Count <= MAX_COUNTDOWN_COLORS)
        {
            Board.DecreaseTurnAddColor(_genNewColor);
            if (!Board.IsAddingColor())
            {
                _turnGenAddNewColor--;
            }

            if (_turnGenAddNewColor <= 0)
            {
                _turnGenAddNewColor = _availableColors.Count + 1;
                _nextColor = NextNewColor();
                Board.RandomCountdownCell(_gameConfigs.CountDownCell, _gameConfigs.CountdownCellRange, _nextColor);
            }
        }

        KeepTime();
        if (_currentTurn > 0)
        {
            OnMove?.Invoke(_currentTurn, Board.MaxRowInBoard(), _resultData.TimeSpent);
        }

        _lastStartPlayingTime = Now;
        CacheGameplayData();
    }

    // The callback of every move down: rows have to enter at the top.
    private void InsertExtraRow(int rows)
    {
        if (_loopGenNewColors > 0)
        {
            _loopGenNewColors--;
        }

        if (_availableColors.Count > MAX_CURRENT_COLORS && _loopGenNewColors == 0)
        {
            RandomBetweenColors();
            _loopGenNewColors = _gameConfigs.LoopRandomColor;
        }

        for (int i = 0; i < rows; i++)
        {
            Board.InsertExtraRow(_boardCellGenerator.RandomNextRow(Board));
        }
    }

    private void RandomBetweenColors()
    {
        IRandomSource random = SceneObject.Host.Random;
        CopyColors(_availableColors, _colorDraw);
        _currentColors.Clear();
        int count = Math.Min(_gameConfigs.MaxColorInBoard, _colorDraw.Count);
        for (int i = 0; i < count; i++)
        {
            int pick = random.Range(0, _colorDraw.Count);
            _currentColors.Add(_colorDraw[pick]);
            _colorDraw.RemoveAt(pick);
        }

        if (_gameConfigs.HandCellGenOption != 2)
        {
            _handCellGenerator.Reset(_currentColors);
        }

        _boardCellGenerator.ResetBoardGenerator(_currentColors);
    }

    public CellColor NextNewColor()
    {
        if (_availableColors.Count > MAX_COUNTDOWN_COLORS)
        {
            return CellColor.None;
        }

        foreach (CellColor color in _newColorOrder)
        {
            if (!_availableColors.Contains(color))
            {
                return color;
            }
        }

        return CellColor.None;
    }

    // The countdown cell has run out: it takes the colour it announced, which joins the game.
    private void GenNewColor(int c, int r)
    {
        if (_availableColors.Count >= 6)
        {
            return;
        }

        CellColor color = Board.NextCellColor;
        GameFlow.Instance?.PlaySfxAddColor();
        _availableColors.Add(color);
        if (_availableColors.Count <= MAX_CURRENT_COLORS)
        {
            CopyColors(_availableColors, _currentColors);
        }

        if (_gameConfigs.HandCellGenOption == 2)
        {
            _handCellGenerator.AddColor(color);
        }

        _loopGenNewColors = _gameConfigs.LoopRandomColor;
        _turnGenAddNewColor = _gameConfigs.TurnGenCountdown;
        Board.ChangeCell(color, c, r);
    }

    /// <summary>The pull-down checks of the end of a turn: the maximum rule, then the minimum rule.</summary>
    internal void MaxCheckPullDownBoard()
    {
        if (_isOver)
        {
            return;
        }

        if (Board.MaxRowInBoard() <= _gameConfigs.RowMin)
        {
            _isMovingDownBoard = true;
            GameFlow.Instance?.PlaySfxPullBoard();
            _resultData.BoardFill++;
            MaxMoveDownBoard();
        }
        else
        {
            MinCheckPullDownBoard();
        }
    }

    private void MaxMoveDownBoard()
    {
        float m = Board.MaxRowInBoard();
        if (m < _gameConfigs.RowPull)
        {
            float rows = _gameConfigs.RowPull - m;
            Board.MoveDown(rows, _insertExtraRow, rows / _moveDownBoardSpeed);
        }

        _isMovingDownBoard = false;
        MinCheckPullDownBoard();
    }

    private void MinCheckPullDownBoard()
    {
        if (_isOver)
        {
            return;
        }

        float m = Board.MinRowInBoard();
        if (m > 0.25f)
        {
            return;
        }

        if (MathF.Abs(m - 0.25f) >= 1.5f)
        {
            GameFlow.Instance?.PlaySfxPullBoard();
            _resultData.HoleFill++;
        }

        _isMovingDownBoard = true;
        MinMoveDownBoard();
    }

    private void MinMoveDownBoard()
    {
        float m = Board.MinRowInBoard();
        if (m < 0.25f && !_isOver)
        {
            float rows = 0.25f - m;
            Board.MoveDown(rows, _insertExtraRow, rows / _moveDownBoardSpeed);
            CheckGameOver();
        }

        _isMovingDownBoard = false;
    }

    private void OnClearCell(int streak)
    {
        GameFlow.Instance?.PlaySfxScore();
        if (streak >= _gameConfigs.StreakMoveUp)
        {
            _resultData.Streak++;
            Board.MoveUp(_gameConfigs.KnockBackRows);
        }
    }

    private void OnScore(int points)
    {
        _score += points;
        _playUI?.SetScore(_score, true);
    }

    private void CheckGameOver()
    {
        float m = Board.MaxRowInBoard();
        int limit = _gameConfigs.RowLimit;
        if (m <= limit)
        {
            if (MathF.Abs(m - limit) < 2f)
            {
                _playUI?.StartWarningLine();
            }
            else
            {
                _playUI?.StopWarningLine();
            }

            return;
        }

        GameFlow.Instance?.PlaySfxGameOver();
        KeepTime();
        FillFinalResult();
        _isOver = true;
        _playUI?.StopWarningLine();
        if (UIManager.Instance is { } ui)
        {
            _resultUI = ui.ShowUIOnTop<ResultUI>(RESULT_UI);
            _resultUI.ShowResult(_onResultPlayAgain, _bestScore, _score);
        }

        UpdateBestScore();
        OnGameOver?.Invoke(false, _resultData);
    }

    private void FillFinalResult()
    {
        _resultData.Score = _score;
        _resultData.Moves = _currentTurn;
        _resultData.ColorCount = _availableColors.Count;
        _resultData.Preset = _gameConfigs.ConfigID;
    }

    private void UpdateBestScore()
    {
        if (_score > _bestScore)
        {
            _bestScore = _score;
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
        _isOver = true;
        OnGoHome?.Invoke(true);
    }

    private void OnPausePlayAgain()
    {
        ReleasePauseUI();
        KeepTime();
        FillFinalResult();
        _isOver = true;
        OnGameOver?.Invoke(true, _resultData);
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
        if (_isOver)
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
        _resultData.TimeSpent += (float)whole;
        _uncountedSeconds = seconds - whole;
        _lastStartPlayingTime = now;
    }

    private void CacheGameplayData()
    {
        if (_cacheGameplayData == null)
        {
            _cacheGameplayData = new GamePlayData();
            _cacheGameplayData.AvailableColors.EnsureCapacity(COLOR_ROOM);
            _cacheGameplayData.CurrentColors.EnsureCapacity(COLOR_ROOM);
        }

        GamePlayData data = _cacheGameplayData;
        data.CurrentTurn = _currentTurn;
        data.Score = _score;
        data.TurnGenAddNewColor = _turnGenAddNewColor;
        data.LoopGenNewColors = _loopGenNewColors;
        CopyColors(_handCells, data.HandCells ??= []);
        CopyColors(_availableColors, data.AvailableColors ??= []);
        CopyColors(_currentColors, data.CurrentColors ??= []);
        data.ResultData = _resultData;
        data.BoardData = Board.GetBoardData();
    }

    private static void CopyColors(IReadOnlyList<CellColor> from, List<CellColor> to)
    {
        if (ReferenceEquals(from, to))
        {
            return;
        }

        to.Clear();
        for (int i = 0; i < from.Count; i++)
        {
            to.Add(from[i]);
        }
    }

    /// <summary>
    /// The end of a turn, once the board has settled: the periodic move down, the rows above the top, the limit
    /// line and the pull-downs, then the next pieces. Pooled, so a turn allocates nothing.
    /// </summary>
    private sealed class TurnEnd : IEnumerator
    {
        private readonly GamePlayController _owner;
        private float _downCells;
        private int _stage;

        public TurnEnd(GamePlayController owner)
        {
            _owner = owner;
        }

        public object? Current => null;

        public void Begin(float downCells)
        {
            _downCells = downCells;
            _stage = 0;
        }

        // Each wait, like a wait-until, looks at the board from the next frame on.
        public bool MoveNext()
        {
            GamePlayController owner = _owner;
            if (_stage == 0)
            {
                _stage = 1;
                return true;
            }

            if (!owner.IsNextCellReady())
            {
                return true;
            }

            switch (_stage)
            {
                case 1:
                    _stage = 2;
                    if (_downCells > 0f)
                    {
                        owner.MoveDownBoard(_downCells);
                    }

                    return true;
                case 2:
                    _stage = 3;
                    owner.Board.ClearInvisibleRows();
                    owner.CheckGameOver();
                    owner.MaxCheckPullDownBoard();
                    return true;
                default:
                    owner._spareTurnEnds.Push(this);
                    owner.OnShowNextHandCell();
                    return false;
            }
        }

        public void Reset() => _stage = 0;
    }
}
