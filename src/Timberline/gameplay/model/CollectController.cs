using System.Collections;
using System.Numerics;

/// <summary>
/// Resolves a move once the piece has joined its column: scores the chain it completed, merges large chains into a
/// rainbow, removes the collected cells, moves the cells below them up and looks for new chains among the moved
/// cells, each chain reaction one streak higher, until nothing more is collected. Three counters hold the running
/// effects, so that the turn only goes on once the board has settled.
/// </summary>
public sealed class CollectController
{
    public const float MERGE_DURATION = 0.25f;
    public const float STREAK_SCORE_DELAY = 0.5f;

    private const int SMALLEST_CHAIN = 3;
    private const int LARGEST_LISTED_CHAIN = 7;

    private readonly Stack<CollectStep> _spareSteps = new();
    private readonly CellIdSet _allCellsSet = new();
    private readonly CellIdSet _mergedSet = new();
    private readonly CellIdSet _movedSet = new();
    private readonly List<ICellView> _landedView = new(1);
    private readonly Action _onBounceFinished;
    private readonly Action _onShiftFinished;
    private readonly Action _onMergeFinished;

    private CollectStep? _queryStep;
    private ICollectEffects _bouncePlayer = null!;
    private ICellCollector _collector = null!;
    private Action<IEnumerator> _startRoutine = null!;
    private Action<int>? _onClearCell;
    private Action<int>? _onScore;
    private Board _board = null!;
    private GameConfigs _gameConfigs = null!;
    private int _bouncingActions;
    private int _shiftingColumns;
    private int _mergeActions;

    // Steps whose routine has not ended: between one effect's end and the next chain's start no counter is up.
    private int _runningSteps;

    // Steps made up front: a chain reaction deeper than any before takes a new one in the middle of a game.
    private const int SPARE_STEPS = 8;

    public CollectController()
    {
        _onBounceFinished = () => _bouncingActions--;
        _onShiftFinished = () => _shiftingColumns--;
        _onMergeFinished = () => _mergeActions--;
        for (int i = 0; i < SPARE_STEPS; i++)
        {
            _spareSteps.Push(new CollectStep(this));
        }
    }

    public int BouncingActions => _bouncingActions;

    public int ShiftingColumns => _shiftingColumns;

    public int MergeActions => _mergeActions;

    /// <summary>
    /// Ready for a game on <paramref name="board"/>: the effects are the board screen's, routines are started through
    /// <paramref name="startRoutine"/>, and <paramref name="onClearCell"/>(streak) and <paramref name="onScore"/>(points)
    /// hear of every collection step.
    /// </summary>
    public void Init(Board board, GameConfigs configs, Action<IEnumerator> startRoutine, Action<int>? onClearCell, Action<int>? onScore, ICellCollector? collector = null)
    {
        _board = board;
        _gameConfigs = configs;
        _startRoutine = startRoutine;
        _onClearCell = onClearCell;
        _onScore = onScore;
        // The collector keeps nothing between its calls, so one made for an earlier game serves again.
        _collector = collector ?? (_collector as BoardCollector) ?? new BoardCollector();
        _bouncePlayer = board.Display.Effects;
    }

    public void Reset()
    {
        _bouncePlayer.Reset();
        _bouncingActions = 0;
        _shiftingColumns = 0;
        _mergeActions = 0;
        _runningSteps = 0;
    }

    public bool IsFinishEffect() => _bouncingActions == 0 && _shiftingColumns == 0 && _mergeActions == 0 && _runningSteps == 0;

    /// <summary>
    /// Whether a piece of <paramref name="handCellColor"/> shot into <paramref name="column"/> now would score; the
    /// cells it would collect are the collector's scratch list, valid until the next query.
    /// </summary>
    public bool IsScoringPosition(out IReadOnlyList<int> collectPositions, int column, CellColor handCellColor)
    {
        collectPositions = _collector.FindCollectableCells(_board, _board.GetColumnCount(column), column, handCellColor);
        return collectPositions.Count > 1;
    }

    /// <summary>Resolves the move whose piece has just been appended to <paramref name="column"/>.</summary>
    public void OnInsertCell(int column)
    {
        int row = _board.GetColumnCount(column) - 1;
        IReadOnlyList<int> result = _collector.CollectCells(_board, row, column);
        if (result.Count > 2)
        {
            CollectStep step = RentStep(1);
            step.AddChain(result);
            CollectAndShiftUp(step);
            return;
        }

        _landedView.Clear();
        _landedView.Add(_board.GetCell(column, row));
        _bouncingActions++;
        _bouncePlayer.PlayBounceCells(_landedView, _onBounceFinished);
    }

    /// <summary>Base points of a chain of <paramref name="cells"/> cells, before the streak multiplies them.</summary>
    public int BaseScore(int cells) =>
        cells > LARGEST_LISTED_CHAIN ? cells * _gameConfigs.MaxScore : _gameConfigs.ScoreConfigs[Math.Max(cells - SMALLEST_CHAIN, 0)];

    /// <summary>
    /// The rows each column keeps after the collected rows are removed, as runs of cells that move up together.
    /// Computed before the removal. The result is this controller's scratch, valid until the next call.
    /// </summary>
    public ColumnMap<ShiftBlock> FindShiftUpBlock(ColumnMap<int> collectedColumns)
    {
        _queryStep ??= new CollectStep(this);
        _queryStep.Begin(0);
        FindShiftUpBlock(collectedColumns, _queryStep);
        return _queryStep.Blocks;
    }

    internal bool StepShiftUp(CollectStep step)
    {
        if (step.Stage == 0)
        {
            if (_mergeActions != 0)
            {
                return true;
            }

            if (!CloseGaps(step))
            {
                ReleaseStep(step);
                return false;
            }

            step.Stage = 1;
        }

        if (_bouncingActions != 0 || _shiftingColumns != 0 || _mergeActions != 0)
        {
            return true;
        }

        // This step is over before the next one starts, so the next step finds no effect running.
        CollectStep next = step.Next!;
        step.Next = null;
        _runningSteps--;
        CollectAndShiftUp(next);
        _spareSteps.Push(step);
        return false;
    }

    private void CollectAndShiftUp(CollectStep step)
    {
        int streak = step.Streak;
        _onClearCell?.Invoke(streak);
        _allCellsSet.Clear();
        _mergedSet.Clear();
        int total = 0;
        foreach (List<int> chain in step.Chains)
        {
            Vector2 sum = Vector2.Zero;
            bool hasRainbow = false;
            CellColor chainColor = CellColor.None;
            foreach (int id in chain)
            {
                int col = _board.GetCol(id);
                int row = _board.GetRow(id);
                sum += _board.GetWorldPositionAtCell(col, row);
                CellColor color = _board.GetCellColor(col, row);
                if (color == CellColor.RainBow)
                {
                    hasRainbow = true;
                }
                else if (chainColor == CellColor.None)
                {
                    chainColor = color;
                }
            }

            int points = streak * BaseScore(chain.Count);
            total += points;
            _startRoutine(_bouncePlayer.ShowBonusScore(points, streak, sum / chain.Count, 0f, chainColor));

            // The first cell is the piece (or the rainbow that stood in for it) at streak 1, else the reaction's start.
            if (chain.Count >= _gameConfigs.ComboRainBow && (streak == 1 || !hasRainbow))
            {
                int pos = chain[0];
                step.NewRainbows.Add(pos);
                chain.RemoveAt(0);
                foreach (int id in chain)
                {
                    step.MergedCells.Add(id);
                    _mergedSet.Add(id);
                }

                MergeToRainbowCell(step, pos, chain);
            }

            foreach (int id in chain)
            {
                if (!_allCellsSet.Contains(id))
                {
                    _allCellsSet.Add(id);
                    step.AllCells.Add(id);
                }
            }
        }

        _onScore?.Invoke(total);
        SortCollectedCell(step.AllCells, step.Thrown, step.Collected);
        FindShiftUpBlock(step.Collected, step);
        step.Middle = FindMiddlePos(step.AllCells);
        PlayCollectCells(step.Thrown);
        _board.ClearCells(step.Collected);
        _bouncePlayer.HapticLight();
        _runningSteps++;
        _startRoutine(step);
    }

    private void MergeToRainbowCell(CollectStep step, int pos, List<int> chain)
    {
        _bouncePlayer.PlaySfxRainbow();
        chain.Remove(pos);
        List<Vector2> positions = step.PositionLists.Rent();
        List<CellColor> colors = step.ColorLists.Rent();
        foreach (int id in chain)
        {
            int col = _board.GetCol(id);
            int row = _board.GetRow(id);
            positions.Add(_board.GetWorldPositionAtCell(col, row));
            colors.Add(_board.GetCellColor(col, row));
        }

        int posCol = _board.GetCol(pos);
        int posRow = _board.GetRow(pos);
        _mergeActions++;
        _board.ChangeCell(CellColor.RainBow, posCol, posRow);
        Vector2 target = _board.GetWorldPositionAtCell(posCol, posRow);
        _startRoutine(_bouncePlayer.PlayMergeCell(positions, target, colors, MERGE_DURATION, _onMergeFinished));
    }

    // Rows to remove per column (ascending), and into effectedColumn the rows of the cells that are thrown rather
    // than merged, in chain order.
    private void SortCollectedCell(List<int> chain, ColumnMap<int> effectedColumn, ColumnMap<int> result)
    {
        foreach (int id in chain)
        {
            int col = _board.GetCol(id);
            int row = _board.GetRow(id);
            result.GetOrAdd(col).Add(row);
            if (!_mergedSet.Contains(id))
            {
                effectedColumn.GetOrAdd(col).Add(row);
            }
        }

        foreach (int col in result.Columns)
        {
            result[col].Sort();
        }
    }

    private void FindShiftUpBlock(ColumnMap<int> collectedColumns, CollectStep step)
    {
        ColumnMap<ShiftBlock> blocks = step.Blocks;
        foreach (int column in collectedColumns.Columns)
        {
            List<int> removed = collectedColumns[column];
            List<ShiftBlock> columnBlocks = blocks.GetOrAdd(column);
            int k = removed.Count;
            if (k == 0)
            {
                continue;
            }

            int count = _board.GetColumnCount(column);
            int cur = removed[0];
            int next = k > 1 ? removed[1] : count;
            int i = 1;
            int shift = 0;
            while (cur < count)
            {
                // The surviving cells strictly between two removed rows move up together into the gap above them.
                int n = next - cur - 1;
                if (n > 0)
                {
                    List<int> rows = step.IntLists.Rent();
                    for (int r = 0; r < n; r++)
                    {
                        rows.Add(cur + shift + r);
                    }

                    columnBlocks.Add(new ShiftBlock(rows));
                }

                i++;
                cur = next;
                next = i < k ? removed[i] : count;
                shift--;
            }
        }
    }

    private Vector2 FindMiddlePos(List<int> cells)
    {
        if (cells.Count == 0)
        {
            return Vector2.Zero;
        }

        Vector2 sum = Vector2.Zero;
        foreach (int id in cells)
        {
            sum += _board.GetWorldPositionAtCell(_board.GetCol(id), _board.GetRow(id));
        }

        return sum / cells.Count;
    }

    private void PlayCollectCells(ColumnMap<int> thrown)
    {
        foreach (int col in thrown.Columns)
        {
            foreach (int row in thrown[col])
            {
                _bouncePlayer.ThrowPiece(_board.GetWorldPositionAtCell(col, row), col, _board.GetCellColor(col, row));
            }
        }
    }

    // Starts the slides of the step's blocks and looks for the chains they complete. False when the move has ended.
    private bool CloseGaps(CollectStep step)
    {
        _shiftingColumns = 0;
        _movedSet.Clear();
        foreach (int column in step.Blocks.Columns)
        {
            foreach (ShiftBlock block in step.Blocks[column])
            {
                List<ICellView> views = step.ViewLists.Rent();
                foreach (int row in block.Rows)
                {
                    int id = _board.GetCellId(column, row);
                    step.Moved.Add(id);
                    _movedSet.Add(id);
                    ICellView view = _board.GetCell(column, row);
                    views.Add(view);
                    step.MovedViews.Add(view);
                }

                if (views.Count > 0)
                {
                    _shiftingColumns++;
                    _bouncePlayer.PlayShiftUpBlock(views, _board.GetWorldPositionAtCell(column, block.Rows[0]), _onShiftFinished);
                }
            }
        }

        step.Starts.AddRange(step.Moved);
        foreach (int rainbow in step.NewRainbows)
        {
            if (!_movedSet.Contains(rainbow))
            {
                step.Starts.Add(rainbow);
            }
        }

        // Whether anything moved is read from the blocks, not the counter: effects that end at once have already
        // lowered it again.
        if (step.Moved.Count == 0 && step.NewRainbows.Count == 0)
        {
            PlayStreakFinale(step);
            return false;
        }

        IReadOnlyList<IReadOnlyList<int>> chains = _collector.CollectCells(_board, step.Starts);
        if (chains.Count == 0)
        {
            PlayStreakFinale(step);
            _bouncingActions++;
            _bouncePlayer.PlayBounceCells(step.MovedViews, _onBounceFinished);
            return false;
        }

        CollectStep next = RentStep(step.Streak + 1);
        for (int i = 0; i < chains.Count; i++)
        {
            next.AddChain(chains[i]);
        }

        step.Next = next;
        return true;
    }

    private void PlayStreakFinale(CollectStep step)
    {
        if (step.Streak > 1)
        {
            _bouncePlayer.PlaySfxStreak();
            _startRoutine(_bouncePlayer.ShowStreakScore(step.Streak, STREAK_SCORE_DELAY, step.Middle));
        }
    }

    private CollectStep RentStep(int streak)
    {
        CollectStep step = _spareSteps.TryPop(out CollectStep? spare) ? spare : new CollectStep(this);
        step.Begin(streak);
        return step;
    }

    private void ReleaseStep(CollectStep step)
    {
        _runningSteps--;
        _spareSteps.Push(step);
    }

    /// <summary>A run of surviving cells of one column and the rows they occupy, ascending, once the gap is closed.</summary>
    public readonly struct ShiftBlock
    {
        public readonly List<int> Rows;

        public ShiftBlock(List<int> rows)
        {
            Rows = rows;
        }
    }
}
