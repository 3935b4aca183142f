using System.Numerics;

/// <summary>
/// The board: columns of cells hanging from the top edge, the one countdown cell, and the bookkeeping of rows hidden
/// above the top while the board moves down and is knocked back up. Row 0 is the top row; a piece joins a column at
/// its tail, new rows enter at the head. Every cell has a view from the display side, kept parallel to the colours.
/// </summary>
public sealed class Board : IBoard
{
    private const int DEFAULT_BOARD_SIZE = 9;

    // Rows hidden by less than this count as not hidden when the board moves down.
    private const float OFFSET_EPSILON = 0.000001f;

    private readonly IBoardDisplay _display;
    private IRandomSource _random;
    private readonly List<Column> _listColumns = [];
    private readonly List<List<ICellView>> _cellViews = [];

    // Columns and view lists of earlier boards, reused by index so that refilling the board does not allocate.
    private readonly List<Column> _spareColumns = [];
    private readonly List<List<ICellView>> _spareViews = [];

    private readonly CellColorCounts _cellColorCount = new();
    private readonly List<int> _eligibleColumns = [];
    private readonly Action _onMoveDownFinished;

    private DataCountdownCell? _countdownCell;
    private DataCountdownCell? _countdownRecord;
    private int _columnCellAddColor = -1;
    private CellColor _nextCellColor;
    private float _offsetTopRow;
    private float _knockingBackRows;
    private float _topBoard;
    private float _leftBoard;
    private float _deltaMoveDown;
    private bool _isMoving;
    private BoardData? _boardData;

    public Board(IRandomSource random, IBoardDisplay? display = null)
    {
        _random = random;
        _display = display ?? new HeadlessBoardDisplay();
        _onMoveDownFinished = () => _isMoving = false;
        BOARD_SIZE = DEFAULT_BOARD_SIZE;
        _topBoard = CellSize.Y * 0.5f;
    }

    /// <summary>Number of columns, set by <see cref="Create"/> and <see cref="Load"/>.</summary>
    public int BOARD_SIZE { get; private set; }

    /// <summary>Width of the board in display units.</summary>
    public float BoardW { get; private set; }

    public IBoardDisplay Display => _display;

    /// <summary>The chance countdown cells are placed by: the rules' own, so that a seeded game deals the same board.</summary>
    public IRandomSource Random
    {
        get => _random;
        set => _random = value;
    }

    public bool IsMoving => _isMoving;

    /// <summary>How much of the board lies hidden above the top edge, in rows.</summary>
    public float OffsetTopRow => _offsetTopRow;

    /// <summary>The knock-back balance: lowered by every move down, raised by every move up.</summary>
    public float KnockingBackRows => _knockingBackRows;

    public float TopBoard => _topBoard;

    public float LeftBoard => _leftBoard;

    public float DeltaMoveDown => _deltaMoveDown;

    public DataCountdownCell? CountdownCell => _countdownCell;

    /// <summary>Column of the countdown cell, −1 when there is none.</summary>
    public int ColumnCellAddColor => _columnCellAddColor;

    /// <summary>The colour the countdown cell will turn into.</summary>
    public CellColor NextCellColor => _nextCellColor;

    private Vector2 CellSize => _display.CellSize;

    private Vector2 Spacing => _display.Spacing;

    public int GetRow(int position) => position / BOARD_SIZE;

    public int GetCol(int position) => position % BOARD_SIZE;

    public int GetCellId(int col, int row) => col + (row * BOARD_SIZE);

    public int GetColumnCount(int column) => _listColumns[column].Count;

    public bool IsValidPosition(int column, int row) =>
        (uint)column < (uint)_listColumns.Count && row >= 0 && row < _listColumns[column].Count;

    public CellColor GetCellColor(int column, int row)
    {
        Column c = _listColumns[column];
        return row < c.Count ? c.GetCell(row) : CellColor.None;
    }

    /// <summary>The view of the cell at that place.</summary>
    public ICellView GetCell(int col, int row) => _cellViews[col][row];

    /// <summary>The views of one column, head first, parallel to its colours.</summary>
    public IReadOnlyList<ICellView> GetColumnViews(int column) => _cellViews[column];

    public void Create(IReadOnlyList<IReadOnlyList<CellColor>> listCell, int boardSize)
    {
        Reset();
        BOARD_SIZE = boardSize;
        SetWidth(boardSize);
        _topBoard = CellSize.Y * 0.5f;
        CreateColumns(boardSize);
        for (int i = 0; i < listCell.Count; i++)
        {
            IReadOnlyList<CellColor> colors = listCell[i];
            for (int j = 0; j < colors.Count; j++)
            {
                InsertTail(i, colors[j]);
            }
        }

        _display.HideTemplate();
    }

    /// <summary>
    /// Rebuilds the board from a snapshot on a freshly shown board. A snapshot that cannot describe a board is refused
    /// with a warning and leaves the board as it was.
    /// </summary>
    public bool Load(BoardData boardData)
    {
        string? problem = BoardDataCheck.FindProblem(boardData);
        if (problem != null)
        {
            Log.Warning("[Board] Saved board refused: " + problem);
            return false;
        }

        // Meant for a freshly shown board; one still holding cells is emptied first so no column is shared.
        if (_listColumns.Count > 0)
        {
            Reset();
        }

        _boardData = boardData;
        BOARD_SIZE = boardData.ColumnCounts.Count;
        SetWidth(BOARD_SIZE);
        _topBoard = boardData.TopBoard;
        CreateColumns(BOARD_SIZE);
        int offset = 0;
        for (int i = 0; i < BOARD_SIZE; i++)
        {
            int count = boardData.ColumnCounts[i];
            for (int j = 0; j < count; j++)
            {
                InsertTail(i, boardData.Cells[offset + j]);
            }

            offset += count;
        }

        _display.RootY = boardData.BoardPosY;
        _knockingBackRows = boardData.KnockingBackRows;
        _offsetTopRow = boardData.BoardOffset;
        if (boardData.PosCellCountdown >= 0)
        {
            AddCountDownCell(boardData.PosCellCountdown, boardData.CellCountdownRemain, boardData.NextColor);
        }

        _display.HideTemplate();
        return true;
    }

    /// <summary>The snapshot of this board: one record, reused and overwritten by every call.</summary>
    public BoardData GetBoardData()
    {
        _boardData ??= new BoardData();
        BoardData data = _boardData;
        if (_countdownCell != null)
        {
            data.PosCellCountdown = _columnCellAddColor + (_countdownCell.Row * BOARD_SIZE);
            data.CellCountdownRemain = _countdownCell.TurnRemain;
            data.NextColor = _nextCellColor;
        }
        else
        {
            data.PosCellCountdown = -1;
            data.NextColor = CellColor.None;
        }

        data.BoardOffset = _offsetTopRow;
        data.KnockingBackRows = _knockingBackRows;
        data.BoardPosY = _display.RootY;
        data.TopBoard = _topBoard;
        data.ColumnCounts ??= [];
        data.Cells ??= [];
        data.ColumnCounts.Clear();
        data.Cells.Clear();
        for (int c = 0; c < _listColumns.Count; c++)
        {
            Column column = _listColumns[c];
            data.ColumnCounts.Add(column.Count);
            for (int r = 0; r < column.Count; r++)
            {
                data.Cells.Add(column.GetCell(r));
            }
        }

        return data;
    }

    /// <summary>Empties the board. The knock-back balance and the width stay.</summary>
    public void Reset()
    {
        _display.StopAnimations();
        ClearCountdownCell();
        for (int c = 0; c < _cellViews.Count; c++)
        {
            List<ICellView> views = _cellViews[c];
            for (int r = 0; r < views.Count; r++)
            {
                _display.ReturnView(views[r]);
            }

            views.Clear();
            _listColumns[c].Clear();
        }

        _cellViews.Clear();
        _listColumns.Clear();
        _offsetTopRow = 0f;
        _topBoard = CellSize.Y * 0.5f;
        _display.RootY = _display.StartRootY;
        _isMoving = false;
    }

    public void InsertTail(int column, CellColor color)
    {
        Column c = _listColumns[column];
        c.InsertTail(color);
        _cellViews[column].Add(_display.TakeView(color, GetPositionAtCell(column, c.Count - 1)));
    }

    public void InsertHead(int column, CellColor color)
    {
        _listColumns[column].InsertHead(color);
        _cellViews[column].Insert(0, _display.TakeView(color, GetPositionAtCell(column, 0)));
        if (column == _columnCellAddColor && _countdownCell != null)
        {
            _countdownCell.Row++;
        }
    }

    public void ChangeCell(CellColor color, int col, int row)
    {
        if (!IsValidPosition(col, row))
        {
            Log.Error("Invalid position: " + col + "," + row);
            return;
        }

        if (color == CellColor.RainBow && IsCountdownAt(col, row))
        {
            ClearCountdownCell();
        }

        _cellViews[col][row].Show(color);
        _listColumns[col].ChangeCell(color, row);
    }

    /// <summary>Removes the given rows; each column's rows must be in ascending order.</summary>
    public void ClearCells(ColumnMap<int> listPositions)
    {
        foreach (int column in listPositions.Columns)
        {
            List<int> rows = listPositions[column];
            for (int j = rows.Count - 1; j >= 0; j--)
            {
                RemoveCellAt(column, rows[j]);
            }
        }
    }

    public void AddCountDownCell(int pos, int turnRemain, CellColor nextColor)
    {
        int column = GetCol(pos);
        int row = GetRow(pos);
        if (!IsValidPosition(column, row))
        {
            Log.Error("Invalid position: " + column + "," + row);
            return;
        }

        _columnCellAddColor = column;
        _nextCellColor = nextColor;
        ICellView view = _cellViews[column][row];
        view.ShowRemainTurn(turnRemain);
        view.ShowEffectCountdown(nextColor);
        // One record serves every countdown cell of the game, so placing one allocates nothing.
        if (_countdownRecord == null)
        {
            _countdownRecord = new DataCountdownCell(view, row, turnRemain);
        }
        else
        {
            _countdownRecord.Cell = view;
            _countdownRecord.Row = row;
            _countdownRecord.TurnRemain = turnRemain;
        }

        _countdownCell = _countdownRecord;
    }

    /// <summary>Puts a new countdown cell on a random visible, non-rainbow cell near the bottom of a random column.</summary>
    public void RandomCountdownCell(int turn, int rangeFromBottom, CellColor nextColor)
    {
        int a = (int)MathF.Ceiling(_offsetTopRow);
        _nextCellColor = nextColor;
        _eligibleColumns.Clear();
        for (int c = 0; c < _listColumns.Count; c++)
        {
            int count = _listColumns[c].Count;
            if (count <= 0 || count - a <= 0)
            {
                continue;
            }

            if (count - a == 1 && _listColumns[c].GetCell(a) == CellColor.RainBow)
            {
                continue;
            }

            _eligibleColumns.Add(c);
        }

        if (_eligibleColumns.Count == 0)
        {
            return;
        }

        int column = _eligibleColumns[_random.Range(0, _eligibleColumns.Count)];
        Column cells = _listColumns[column];
        int startRow = rangeFromBottom < cells.Count - a ? cells.Count - rangeFromBottom : a;
        int row = _random.Range(startRow, cells.Count);
        if (row >= cells.Count || cells.GetCell(row) == CellColor.RainBow)
        {
            row = RedrawNonRainbowRow(cells);
            if (row < 0)
            {
                return;
            }
        }

        AddCountDownCell(column + (row * BOARD_SIZE), turn, nextColor);
    }

    /// <summary>Counts the countdown down; when it runs out, <paramref name="onAddColor"/>(column, row) recolours it.</summary>
    public void DecreaseTurnAddColor(Action<int, int> onAddColor)
    {
        if (!IsAddingColor())
        {
            return;
        }

        DataCountdownCell countdown = _countdownCell!;
        countdown.TurnRemain--;
        countdown.Cell.ShowRemainTurn(countdown.TurnRemain);
        if (countdown.TurnRemain <= 0)
        {
            onAddColor(_columnCellAddColor, countdown.Row);
            ClearCountdownCell();
        }
    }

    public void ClearCountdownCell()
    {
        if (_countdownCell != null)
        {
            _countdownCell.Cell.HideRemainTurn();
            _countdownCell.Cell.StopCountdownEffect();
        }

        _columnCellAddColor = -1;
        _countdownCell = null;
    }

    public bool IsAddingColor() => _columnCellAddColor >= 0 && _countdownCell != null;

    /// <summary>
    /// Moves the board down by a number of rows, possibly a fraction. When the hidden part runs out,
    /// <paramref name="onInsertExtraRow"/> is told how many whole rows must enter at the top, before this returns.
    /// </summary>
    public void MoveDown(float numCells, Action<int> onInsertExtraRow, float duration)
    {
        _deltaMoveDown = CellSize.Y * numCells;
        _knockingBackRows -= numCells;
        _offsetTopRow -= numCells;
        if (_offsetTopRow < OFFSET_EPSILON)
        {
            onInsertExtraRow((int)MathF.Ceiling(MathF.Abs(_offsetTopRow)));
        }

        _isMoving = true;
        _display.StartMoveDown(_deltaMoveDown, duration, _onMoveDownFinished);
    }

    /// <summary>A row entering at the top: one colour per column.</summary>
    public void InsertExtraRow(IReadOnlyList<CellColor> colors)
    {
        _topBoard += CellSize.Y + Spacing.Y;
        for (int c = 0; c < BOARD_SIZE; c++)
        {
            InsertHead(c, colors[c]);
        }

        _offsetTopRow += 1f;
        _display.RootY -= Spacing.Y;
    }

    /// <summary>The knock-back after a long streak; it is not animated.</summary>
    public void MoveUp(float numCells)
    {
        float rootY = _display.RootY + (CellSize.Y * numCells);
        _knockingBackRows += numCells;
        if (_knockingBackRows > 0f)
        {
            float k = MathF.Ceiling(_knockingBackRows);
            _knockingBackRows -= k;
            rootY -= Spacing.Y * k;
        }

        _display.RootY = rootY;
        _offsetTopRow += numCells;
    }

    /// <summary>Discards the rows hidden above the top once some column has none of its cells in view.</summary>
    public void ClearInvisibleRows()
    {
        if (_offsetTopRow < 1f)
        {
            return;
        }

        int hidden = (int)_offsetTopRow;
        bool allHoldHidden = true;
        for (int c = 0; c < _listColumns.Count; c++)
        {
            if (_listColumns[c].Count < hidden)
            {
                allHoldHidden = false;
                break;
            }
        }

        if (allHoldHidden)
        {
            return;
        }

        for (int index = hidden - 1; index >= 0; index--)
        {
            for (int c = 0; c < _listColumns.Count; c++)
            {
                if (_listColumns[c].Count - 1 >= index)
                {
                    RemoveCellAt(c, index);
                }
            }

            _offsetTopRow -= 1f;
            _topBoard -= CellSize.Y + Spacing.Y;
            _display.RootY += Spacing.Y;
        }
    }

    /// <summary>How many rows, counted from the top edge, the lowest cell reaches.</summary>
    public float MaxRowInBoard()
    {
        int max = 0;
        for (int c = 0; c < _listColumns.Count; c++)
        {
            max = Math.Max(max, _listColumns[c].Count);
        }

        return max - _offsetTopRow;
    }

    /// <summary>How many rows, counted from the top edge, the shortest column reaches.</summary>
    public float MinRowInBoard()
    {
        int min = _listColumns.Count > 0 ? int.MaxValue : 0;
        for (int c = 0; c < _listColumns.Count; c++)
        {
            min = Math.Min(min, _listColumns[c].Count);
        }

        return min - _offsetTopRow;
    }

    public CellColorCounts CountCellColors()
    {
        _cellColorCount.Clear();
        for (int c = 0; c < _listColumns.Count; c++)
        {
            Column column = _listColumns[c];
            for (int r = 0; r < column.Count; r++)
            {
                _cellColorCount.Add(column.GetCell(r));
            }
        }

        return _cellColorCount;
    }

    /// <summary>Where the cell at (col, row) sits, in the cell root's coordinates.</summary>
    public Vector2 GetPositionAtCell(int col, int row)
    {
        Vector2 size = CellSize;
        Vector2 spacing = Spacing;
        return new Vector2(_leftBoard + ((size.X + spacing.X) * col), _topBoard - ((size.Y + spacing.Y) * (row + 1)));
    }

    /// <summary>Where the cell at (col, row) sits on the display.</summary>
    public Vector2 GetWorldPositionAtCell(int col, int row) => _display.ToWorld(GetPositionAtCell(col, row));

    private bool IsCountdownAt(int col, int row) =>
        _countdownCell != null && col == _columnCellAddColor && row == _countdownCell.Row;

    private void SetWidth(int boardSize)
    {
        BoardW = (CellSize.X * boardSize) + (Spacing.X * (boardSize - 1));
        _leftBoard = (CellSize.X * 0.5f) - (BoardW * 0.5f);
        _display.FitWidth(BoardW);
    }

    private void CreateColumns(int boardSize)
    {
        for (int i = 0; i < boardSize; i++)
        {
            if (i == _spareColumns.Count)
            {
                _spareColumns.Add(new Column(i));
                _spareViews.Add([]);
            }

            _spareColumns[i].Clear();
            _spareViews[i].Clear();
            _listColumns.Add(_spareColumns[i]);
            _cellViews.Add(_spareViews[i]);
        }
    }

    private void RemoveCellAt(int column, int row)
    {
        if (column == _columnCellAddColor && _countdownCell != null)
        {
            if (row == _countdownCell.Row)
            {
                ClearCountdownCell();
            }
            else if (row < _countdownCell.Row)
            {
                _countdownCell.Row--;
            }
        }

        _listColumns[column].RemoveAt(row);
        List<ICellView> views = _cellViews[column];
        _display.ReturnView(views[row]);
        views.RemoveAt(row);
    }

    // The first draw fell on a rainbow: draw again over the whole column. A column of rainbows only gets no
    // countdown, and a column of mostly rainbows gets the first plain cell after a bounded number of draws.
    private int RedrawNonRainbowRow(Column cells)
    {
        int firstPlain = -1;
        for (int r = 0; r < cells.Count && firstPlain < 0; r++)
        {
            if (cells.GetCell(r) != CellColor.RainBow)
            {
                firstPlain = r;
            }
        }

        if (firstPlain < 0)
        {
            return -1;
        }

        for (int attempt = 0; attempt < 64; attempt++)
        {
            int row = _random.Range(0, cells.Count);
            if (cells.GetCell(row) != CellColor.RainBow)
            {
                return row;
            }
        }

        return firstPlain;
    }
}
