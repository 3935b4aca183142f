using System.Collections;

/// <summary>
/// The rules of one game on the board model, with no screen: deals the two hand pieces, inserts the shot piece and
/// resolves it, counts the turns, brings in new colours (at a fixed turn and through countdown cells), moves the
/// board down every few turns and pulls it down when it gets short, knocks it back after long streaks, ends the
/// game at the limit line, keeps the score and the result figures, and takes the saved-game snapshot at the end of
/// every turn. What a screen or a speaker should show of it is raised as events.
/// <para>
/// The turn's end waits for the board to settle in a routine started through the routine starter, a frame at a time
/// on the board screen. Headless (a board of its own whose effects end at once) a whole move resolves inside
/// <see cref="InsertCell"/>, so a game replays from a seed, the rule record and its moves without an engine.
/// </para>
/// </summary>
public sealed class TurnRules
{
    private const int MAX_CURRENT_COLORS = 4;
    private const int MAX_COUNTDOWN_COLORS = 5;
    private const int MAX_COLORS = 6;

    /// <summary>Speed of the pull-downs, in rows a second.</summary>
    private const float MOVE_DOWN_BOARD_SPEED = 5f;

    /// <summary>Seconds a periodic move down takes.</summary>
    public const float MOVE_DOWN_SECONDS = 0.1f;

    // The order in which new colours join a game.
    private static readonly CellColor[] _newColorOrder =
    [
        CellColor.Red, CellColor.Green, CellColor.Blue, CellColor.Purple, CellColor.Yellow, CellColor.Black,
    ];

    // Colour lists have room for every colour: one joining in the middle of a game allocates nothing.
    private const int COLOR_ROOM = (int)CellColor.RainBow + 1;

    private readonly GameConfigs _gameConfigs;
    private readonly IRandomSource _random;
    private readonly Board _board;
    private readonly CollectController _collectController;
    private readonly IHandCellGenerator _handCellGenerator;
    private readonly IBoardCellGenerator _boardCellGenerator;
    private readonly Action<IEnumerator> _startRoutine;
    private readonly List<CellColor> _handCells = [CellColor.None, CellColor.None];
    private readonly List<CellColor> _availableColors = new(COLOR_ROOM);
    private readonly List<CellColor> _currentColors = new(COLOR_ROOM);
    private readonly List<CellColor> _colorDraw = new(COLOR_ROOM);
    private readonly ResultData _resultData = new();
    private readonly Stack<TurnEnd> _spareTurnEnds = new();
    private readonly Action<int> _insertExtraRow;
    private readonly Action<int, int> _genNewColor;

    private GamePlayData? _cacheGameplayData;
    private CellColor _remainHandCell;
    private CellColor _nextColor;
    private int _currentTurn;
    private int _turnGenAddNewColor;
    private int _loopGenNewColors;
    private int _score;
    private bool _isOver;
    private bool _isMovingDownBoard;
    private bool _isShowingNextHandCell;

    /// <summary>
    /// A game on a board of its own that shows nothing and whose effects end at once: a whole move resolves inside
    /// <see cref="InsertCell"/>. Without generators of its own it deals from <paramref name="random"/> too.
    /// <paramref name="resolution"/> is a resolution of an earlier game to reuse: its scratch lists, made up front so
    /// that no move allocates, are most of what making a game costs, and nothing of that game stays in them.
    /// </summary>
    public TurnRules(GameConfigs config, IRandomSource random, IHandCellGenerator? handCellGenerator = null, IBoardCellGenerator? boardCellGenerator = null, CollectController? resolution = null)
        : this(config, random, new Board(random), handCellGenerator ?? new BasicHandCellGenerator(random), boardCellGenerator ?? new BoardCellGenerator(random), null, resolution)
    {
    }

    /// <summary>
    /// A game on <paramref name="board"/> (which draws from <paramref name="random"/> from now on too), whose effect
    /// and turn routines go through <paramref name="startRoutine"/>; without one they run to their end at once, which
    /// only a board whose effects end at once allows.
    /// </summary>
    public TurnRules(GameConfigs config, IRandomSource random, Board board, IHandCellGenerator handCellGenerator, IBoardCellGenerator boardCellGenerator, Action<IEnumerator>? startRoutine, CollectController? resolution = null)
    {
        _collectController = resolution ?? new CollectController();
        _gameConfigs = config;
        _random = random;
        _board = board;
        board.Random = random;
        _handCellGenerator = handCellGenerator;
        _boardCellGenerator = boardCellGenerator;
        _startRoutine = startRoutine ?? new ImmediateRoutineRunner().Start;
        _insertExtraRow = InsertExtraRow;
        _genNewColor = GenNewColor;
        handCellGenerator.Init(config.InitColors);
        boardCellGenerator.InitBoardGenerator(config.InitColors, config.BoardSize);
        _collectController.Init(board, config, _startRoutine, OnClearCell, OnScore);
        if (resolution != null)
        {
            _collectController.Reset();
        }
    }

    /// <summary>A colour has joined the game (at its turn, or from a countdown cell that ran out).</summary>
    public event Action<CellColor>? ColorAdded;

    /// <summary>The board has settled after a shot: the current and the next piece can be shown and the current one taken.</summary>
    public event Action? HandDealt;

    /// <summary>A pull-down the player should hear: a board gone too short, or a shortest column far above its minimum.</summary>
    public event Action? BoardPulled;

    /// <summary>Cells were collected, at this streak.</summary>
    public event Action<int>? CellsCleared;

    /// <summary>The score went up; the new score.</summary>
    public event Action<int>? Scored;

    /// <summary>After every check of the limit line that found the game going on: whether the board is close to the line.</summary>
    public event Action<bool>? LimitWarning;

    /// <summary>The board passed the limit line; the result figures are final but for the playing time.</summary>
    public event Action? GameEnded;

    /// <summary>The turn's end work is done and its saved-game snapshot taken (also once after a setup, at turn 0).</summary>
    public event Action<GamePlayData>? TurnEnded;

    public GameConfigs GameConfigs => _gameConfigs;

    public Board Board => _board;

    public CollectController CollectController => _collectController;

    public IReadOnlyList<CellColor> HandCells => _handCells;

    public IReadOnlyList<CellColor> AvailableColors => _availableColors;

    public IReadOnlyList<CellColor> CurrentColors => _currentColors;

    public ResultData ResultData => _resultData;

    public int CurrentTurn => _currentTurn;

    public int Score => _score;

    public int TurnGenAddNewColor => _turnGenAddNewColor;

    public int LoopGenNewColors => _loopGenNewColors;

    public bool IsOver => _isOver;

    /// <summary>A turn's end is under way: the next pieces are not shown yet.</summary>
    public bool IsDealing => _isShowingNextHandCell;

    /// <summary>A new game: a fresh board and the first two pieces.</summary>
    public void NewGame()
    {
        _resultData.Reset();
        _currentTurn = 0;
        _score = 0;
        _turnGenAddNewColor = _gameConfigs.TurnGenCountdown;
        CopyColors(_gameConfigs.InitColors, _availableColors);
        CopyColors(_availableColors, _currentColors);
        _board.Create(_boardCellGenerator.RandomInitialCells(_gameConfigs.InitRows), _gameConfigs.BoardSize);
        _handCells[1] = _handCellGenerator.RandomCell();
        GenerateNextHandCell(0f);
    }

    /// <summary>Resumes a saved game: its counters, colours, pieces and board, and its playing time so far.</summary>
    public void ContinueGame(GamePlayData gamePlayData)
    {
        _resultData.Reset();
        _currentTurn = gamePlayData.CurrentTurn;
        _score = gamePlayData.Score;
        _loopGenNewColors = gamePlayData.LoopGenNewColors;
        _turnGenAddNewColor = gamePlayData.TurnGenAddNewColor;
        CopyColors(gamePlayData.AvailableColors, _availableColors);
        CopyColors(gamePlayData.CurrentColors, _currentColors);
        _resultData.TimeSpent += gamePlayData.ResultData?.TimeSpent ?? 0f;
        for (int index = 0; index < 2; index++)
        {
            // A record that lost its pieces gets fresh ones rather than ending the game before it starts.
            List<CellColor>? saved = gamePlayData.HandCells;
            _handCells[index] = saved != null && index < saved.Count && saved[index] != CellColor.None ? saved[index] : _handCellGenerator.RandomCell();
        }

        if (gamePlayData.BoardData == null || !_board.Load(gamePlayData.BoardData))
        {
            // A board that cannot be rebuilt is replaced by a fresh one; the score and the counters go on.
            Log.Warning("[GamePlayController] The saved board is unreadable; a new board is dealt.");
            _board.Create(_boardCellGenerator.RandomInitialCells(_gameConfigs.InitRows), _gameConfigs.BoardSize);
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
        CacheGameplayData();
    }

    /// <summary>
    /// A new game on the same board: everything back to the start. Routines still running for the old game must
    /// have been stopped by whoever started them.
    /// </summary>
    public void PlayAgain()
    {
        _resultData.Reset();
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
        _collectController.Reset();
        _board.Reset();
        _board.Create(_boardCellGenerator.RandomInitialCells(_gameConfigs.InitRows), _gameConfigs.BoardSize);
        _handCells[1] = _handCellGenerator.RandomCell();
        GenerateNextHandCell(0f);
    }

    /// <summary>Stops the resolution's bookkeeping and empties the board, as the game leaves its screen.</summary>
    public void Exit()
    {
        _collectController.Reset();
        _board.Reset();
    }

    /// <summary>The game was left or restarted from the pause menu: no more turn ends or pull-downs.</summary>
    public void Stop() => _isOver = true;

    /// <summary>No pull-down is being decided, no effect of the resolution runs and the board is not moving.</summary>
    public bool IsNextCellReady() => !_isMovingDownBoard && _collectController.IsFinishEffect() && !_board.IsMoving;

    /// <summary>
    /// The current piece joins <paramref name="column"/> and the turn goes on; false, and nothing done, when the board
    /// is not ready, the last turn's end has not dealt yet, or the column cannot take it (there is no such column, or
    /// it is full).
    /// </summary>
    public bool InsertCell(int column)
    {
        // A shot before the last turn's end has dealt would change the order in which chance is drawn: a seeded game
        // would no longer replay from its moves.
        if (!IsNextCellReady() || _isShowingNextHandCell || (uint)column >= (uint)_board.BOARD_SIZE || IsColumnFull(column))
        {
            return false;
        }

        _board.InsertTail(column, _handCells[0]);
        _collectController.OnInsertCell(column);
        _currentTurn++;
        if (_currentTurn == _gameConfigs.TurnAddNewColor)
        {
            AddTurnColor();
        }

        int every = _gameConfigs.NumTurnsToMoveBoardDown;
        GenerateNextHandCell(every > 0 && _currentTurn % every == 0 ? _gameConfigs.NumRowsDown : 0f);
        return true;
    }

    /// <summary>
    /// Whether <paramref name="column"/> can take no more cells: its visible cells already reach the bottom of the
    /// screen, so a piece would land where nothing is drawn. A board within the limit line never gets there; only a
    /// rule record with the line at the bottom does.
    /// </summary>
    public bool IsColumnFull(int column) => _board.GetColumnCount(column) - _board.OffsetTopRow >= BoardLimits.MAX_SCREEN_ROWS;

    /// <summary>Whether the current piece shot into <paramref name="column"/> would score, with the cells it would collect.</summary>
    public bool IsScoringPosition(int column, out IReadOnlyList<int> positions) =>
        _collectController.IsScoringPosition(out positions, column, _handCells[0]);

    /// <summary>Deals the first two entries as the current and next piece and queues a third, if any.</summary>
    public void LoadHandCells(int[] cells)
    {
        for (int index = 0; index < 2 && index < cells.Length; index++)
        {
            _handCells[index] = (CellColor)cells[index];
        }

        _remainHandCell = cells.Length > 2 ? (CellColor)cells[2] : CellColor.None;
    }

    public void MoveDownBoard(float numCells) => _board.MoveDown(numCells, _insertExtraRow, MOVE_DOWN_SECONDS);

    /// <summary>The saved game as of the last completed turn; its result record is the live one.</summary>
    public GamePlayData GetGamePlayData()
    {
        if (_cacheGameplayData == null)
        {
            CacheGameplayData();
        }

        return _cacheGameplayData!;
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

    /// <summary>The result figures at the end of a game (not the playing time, which the one keeping time adds).</summary>
    public void FillFinalResult()
    {
        _resultData.Score = _score;
        _resultData.Moves = _currentTurn;
        _resultData.ColorCount = _availableColors.Count;
        _resultData.Preset = _gameConfigs.ConfigID;
    }

    /// <summary>The pull-down checks of the end of a turn: the maximum rule, then the minimum rule.</summary>
    internal void MaxCheckPullDownBoard()
    {
        if (_isOver)
        {
            return;
        }

        if (_board.MaxRowInBoard() <= _gameConfigs.RowMin)
        {
            _isMovingDownBoard = true;
            BoardPulled?.Invoke();
            _resultData.BoardFill++;
            MaxMoveDownBoard();
        }
        else
        {
            MinCheckPullDownBoard();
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

        ColorAdded?.Invoke(color);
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
        _startRoutine(turnEnd);
    }

    private void OnShowNextHandCell()
    {
        _isShowingNextHandCell = false;
        HandDealt?.Invoke();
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
            _board.DecreaseTurnAddColor(_genNewColor);
            if (!_board.IsAddingColor())
            {
                _turnGenAddNewColor--;
            }

            if (_turnGenAddNewColor <= 0)
            {
                _turnGenAddNewColor = _availableColors.Count + 1;
                _nextColor = NextNewColor();
                _board.RandomCountdownCell(_gameConfigs.CountDownCell, _gameConfigs.CountdownCellRange, _nextColor);
            }
        }

        CacheGameplayData();
        TurnEnded?.Invoke(_cacheGameplayData!);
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
            _board.InsertExtraRow(_boardCellGenerator.RandomNextRow(_board));
        }
    }

    private void RandomBetweenColors()
    {
        CopyColors(_availableColors, _colorDraw);
        _currentColors.Clear();
        int count = Math.Min(_gameConfigs.MaxColorInBoard, _colorDraw.Count);
        for (int i = 0; i < count; i++)
        {
            int pick = _random.Range(0, _colorDraw.Count);
            _currentColors.Add(_colorDraw[pick]);
            _colorDraw.RemoveAt(pick);
        }

        if (_gameConfigs.HandCellGenOption != 2)
        {
            _handCellGenerator.Reset(_currentColors);
        }

        _boardCellGenerator.ResetBoardGenerator(_currentColors);
    }

    // The countdown cell has run out: it takes the colour it announced, which joins the game.
    private void GenNewColor(int c, int r)
    {
        if (_availableColors.Count >= MAX_COLORS)
        {
            return;
        }

        CellColor color = _board.NextCellColor;
        ColorAdded?.Invoke(color);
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
        _board.ChangeCell(color, c, r);
    }

    private void MaxMoveDownBoard()
    {
        float m = _board.MaxRowInBoard();
        if (m < _gameConfigs.RowPull)
        {
            float rows = _gameConfigs.RowPull - m;
            _board.MoveDown(rows, _insertExtraRow, rows / MOVE_DOWN_BOARD_SPEED);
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

        float m = _board.MinRowInBoard();
        if (m > 0.25f)
        {
            return;
        }

        if (MathF.Abs(m - 0.25f) >= 1.5f)
        {
            BoardPulled?.Invoke();
            _resultData.HoleFill++;
        }

        _isMovingDownBoard = true;
        MinMoveDownBoard();
    }

    private void MinMoveDownBoard()
    {
        float m = _board.MinRowInBoard();
        if (m < 0.25f && !_isOver)
        {
            float rows = 0.25f - m;
            _board.MoveDown(rows, _insertExtraRow, rows / MOVE_DOWN_BOARD_SPEED);
            CheckGameOver();
        }

        _isMovingDownBoard = false;
    }

    private void OnClearCell(int streak)
    {
        CellsCleared?.Invoke(streak);
        if (streak >= _gameConfigs.StreakMoveUp)
        {
            _resultData.Streak++;
            _board.MoveUp(_gameConfigs.KnockBackRows);
        }
    }

    private void OnScore(int points)
    {
        _score += points;
        Scored?.Invoke(_score);
    }

    private void CheckGameOver()
    {
        float m = _board.MaxRowInBoard();
        int limit = _gameConfigs.RowLimit;
        if (m <= limit)
        {
            LimitWarning?.Invoke(MathF.Abs(m - limit) < 2f);
            return;
        }

        FillFinalResult();
        _isOver = true;
        GameEnded?.Invoke();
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
        data.BoardData = _board.GetBoardData();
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
        private readonly TurnRules _owner;
        private float _downCells;
        private int _stage;

        public TurnEnd(TurnRules owner)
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
            TurnRules owner = _owner;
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
                    owner._board.ClearInvisibleRows();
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
