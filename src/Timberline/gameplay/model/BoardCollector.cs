/// <summary>
/// Finds chains: cells of one colour joined side by side, where rainbow cells match every colour and join the groups
/// around them into one collection. The flood visits neighbours right, left, below, above, depth first; through a
/// rainbow that order decides which colour a group takes. It walks an explicit stack, so a board of any size cannot
/// exhaust the call stack, and visits cells in exactly the order a recursive search would.
/// </summary>
public sealed class BoardCollector : ICellCollector
{
    private const int COLOR_SLOTS = (int)CellColor.RainBow + 1;

    // A result of this many cells or fewer does not count on its own, so a rainbow's chain may replace it.
    private const int TOO_SMALL_FOR_AIM = 1;
    private const int TOO_SMALL_FOR_PIECE = 2;
    private const int MIN_CHAIN = 3;

    private readonly Position[] _directions = [new(0, 1), new(0, -1), new(1, 0), new(-1, 0)];
    private readonly CellIdSet _checkedPosition = new();
    private readonly CellIdSet _collected = new();
    private readonly List<int>[] _colorsCollected = new List<int>[COLOR_SLOTS];
    // Room for a large board from the start, so that a larger chain than any before allocates nothing.
    private const int CELLS = 64;
    private const int SPARE_CHAINS = 16;

    private readonly List<int> _result = new(CELLS);
    private readonly List<int> _rainbowChain = new(CELLS);
    private readonly List<int> _rainbows = new(CELLS);
    private readonly List<List<int>> _chains = new(SPARE_CHAINS);
    private readonly Stack<List<int>> _spareChains = new(SPARE_CHAINS);
    private Frame[] _stack = new Frame[BoardLimits.MAX_COLUMNS * BoardLimits.MAX_SCREEN_ROWS];

    public BoardCollector()
    {
        for (int i = 0; i < COLOR_SLOTS; i++)
        {
            _colorsCollected[i] = new List<int>(CELLS);
        }

        for (int i = 0; i < SPARE_CHAINS; i++)
        {
            _spareChains.Push(new List<int>(CELLS));
        }
    }

    public IReadOnlyList<int> FindCollectableCells(IBoard board, int row, int col, CellColor currentColor)
    {
        _checkedPosition.Clear();
        ClearColorGroups();
        _collected.Clear();
        _result.Clear();

        // The piece is not on the board yet: the floods start from its four neighbours.
        foreach (Position direction in _directions)
        {
            CheckPosition(board, currentColor, col + direction.Col, row + direction.Row, _result);
        }

        ExtendThroughRainbows(board, TOO_SMALL_FOR_AIM);
        return _result;
    }

    public IReadOnlyList<int> CollectCells(IBoard board, int row, int col)
    {
        _checkedPosition.Clear();
        ClearColorGroups();
        _collected.Clear();
        _result.Clear();
        if (!board.IsValidPosition(col, row))
        {
            return _result;
        }

        CheckPosition(board, board.GetCellColor(col, row), col, row, _result);
        ExtendThroughRainbows(board, TOO_SMALL_FOR_PIECE);
        return _result;
    }

    public IReadOnlyList<IReadOnlyList<int>> CollectCells(IBoard board, IReadOnlyList<int> collectedCells)
    {
        foreach (List<int> chain in _chains)
        {
            _spareChains.Push(chain);
        }

        _chains.Clear();
        _collected.Clear();
        for (int i = 0; i < collectedCells.Count; i++)
        {
            int position = collectedCells[i];
            int col = board.GetCol(position);
            int row = board.GetRow(position);
            ClearColorGroups();
            _checkedPosition.Clear();
            if (!board.IsValidPosition(col, row))
            {
                continue;
            }

            CellColor color = board.GetCellColor(col, row);
            List<int> chain = _spareChains.TryPop(out List<int>? spare) ? spare : new List<int>(CELLS);
            chain.Clear();
            CheckPosition(board, color, col, row, chain);
            if (color == CellColor.RainBow)
            {
                DropLoneColors(chain);
            }

            if (chain.Count >= MIN_CHAIN)
            {
                _chains.Add(chain);
            }
            else
            {
                _spareChains.Push(chain);
            }
        }

        return _chains;
    }

    // After the main flood, each rainbow of the result floods again, with the result's cells as barriers; the groups
    // it reaches join the result, or replace a result too small to count.
    private void ExtendThroughRainbows(IBoard board, int tooSmall)
    {
        _rainbows.Clear();
        foreach (int id in _result)
        {
            if (board.GetCellColor(board.GetCol(id), board.GetRow(id)) == CellColor.RainBow)
            {
                _rainbows.Add(id);
            }
        }

        _checkedPosition.Clear();
        foreach (int rainbow in _rainbows)
        {
            ClearColorGroups();
            _rainbowChain.Clear();
            CheckPosition(board, CellColor.RainBow, board.GetCol(rainbow), board.GetRow(rainbow), _rainbowChain);
            DropLoneColors(_rainbowChain);
            if (_rainbowChain.Count < MIN_CHAIN)
            {
                continue;
            }

            if (_result.Count <= tooSmall)
            {
                _result.Clear();
                _result.AddRange(_rainbowChain);
            }
            else
            {
                _rainbowChain.Remove(rainbow);
                _result.AddRange(_rainbowChain);
            }
        }
    }

    // A single cell of another colour that a rainbow reached does not join its chain.
    private void DropLoneColors(List<int> chain)
    {
        for (int i = 0; i < COLOR_SLOTS; i++)
        {
            List<int> group = _colorsCollected[i];
            if (i != (int)CellColor.RainBow && group.Count == 1)
            {
                chain.Remove(group[0]);
            }
        }
    }

    private void ClearColorGroups()
    {
        foreach (List<int> group in _colorsCollected)
        {
            group.Clear();
        }
    }

    private void CheckPosition(IBoard board, CellColor color, int col, int row, List<int> chain)
    {
        if (!TryVisit(board, color, col, row, chain, out CellColor carried))
        {
            return;
        }

        int depth = 0;
        Push(ref depth, col, row, carried);
        while (depth > 0)
        {
            ref Frame frame = ref _stack[depth - 1];
            if (frame.Direction == _directions.Length)
            {
                depth--;
                continue;
            }

            Position direction = _directions[frame.Direction++];
            int nextCol = frame.Col + direction.Col;
            int nextRow = frame.Row + direction.Row;
            if (TryVisit(board, frame.Carried, nextCol, nextRow, chain, out CellColor nextCarried))
            {
                Push(ref depth, nextCol, nextRow, nextCarried);
            }
        }
    }

    private bool TryVisit(IBoard board, CellColor color, int col, int row, List<int> chain, out CellColor carried)
    {
        carried = color;
        if (!board.IsValidPosition(col, row))
        {
            return false;
        }

        int id = board.GetCellId(col, row);
        if (_checkedPosition.Contains(id))
        {
            return false;
        }

        CellColor cellColor = board.GetCellColor(col, row);

        if (cellColor != CellColor.RainBow && color != CellColor.RainBow && cellColor != color)
        {
            return false;
        }

        // A coloured cell belongs to one chain at most; a rainbow may belong to several.
        if (cellColor != CellColor.RainBow && _collected.Contains(id))
        {
            return false;
        }

        _collected.Add(id);
        _checkedPosition.Add(id);
        chain.Add(id);
        if (color == CellColor.RainBow)
        {
            carried = cellColor;
        }

        if ((uint)carried < COLOR_SLOTS)
        {
            _colorsCollected[(int)carried].Add(id);
        }

        return true;
    }

    private void Push(ref int depth, int col, int row, CellColor carried)
    {
        if (depth == _stack.Length)
        {
            Array.Resize(ref _stack, _stack.Length * 2);
        }

        _stack[depth++] = new Frame { Col = col, Row = row, Carried = carried, Direction = 0 };
    }

    private struct Frame
    {
        public int Col;
        public int Row;
        public CellColor Carried;
        public int Direction;
    }
}
