/// <summary>
/// Makes the colours of new boards and of the rows that enter at the top. It never lays down a ready-made group of
/// three; with few colours it slightly favours the one rarest on the board, with many it keeps one colour rare.
/// </summary>
public sealed class BoardCellGenerator : IBoardCellGenerator
{
    /// <summary>
    /// A colour's integer value indexes the weight arrays directly; a value outside them gets no
    /// stored weight and draws as 1.
    /// </summary>
    private const int COLOR_SLOTS = (int)CellColor.RainBow + 1;

    // Up to this many colours the weights follow the board row by row; above it they are set per reset.
    private const int FEW_COLORS = 3;
    private const int RARE_WEIGHT = 1;
    /// <summary>
    /// With four colours the weights are 1, 6, 6 and 6, so the rare one takes 1 draw in 19 while no
    /// candidate is excluded.
    /// </summary>
    private const int COMMON_WEIGHT = 6;
    /// <summary>
    /// With three colours the weights are 2, 1 and 1, so the rarest takes half the draws while no
    /// candidate is excluded.
    /// </summary>
    private const int FAVOURED_WEIGHT = 2;
    private const int PLAIN_WEIGHT = 1;

    private readonly IRandomSource _random;
    private readonly List<CellColor> _availableColor = new(COLOR_SLOTS);
    private readonly List<CellColor> _candidates = new(COLOR_SLOTS);
    private readonly int[] _colorWeight = new int[COLOR_SLOTS];
    private readonly bool[] _hasWeight = new bool[COLOR_SLOTS];
    /// <summary>
    /// The row handed out by RandomNextRow, cleared and refilled on the next call.
    /// InitBoardGenerator swaps in a new list, so a row kept from before it is not overwritten.
    /// </summary>
    private List<CellColor> _randomList = [];
    private int _columnSize;

    public BoardCellGenerator(IRandomSource random)
    {
        _random = random;
    }

    public IReadOnlyList<CellColor> AvailableColors => _availableColor;

    /// <summary>The weight a colour has in the draw of a new row, when it has one.</summary>
    public bool TryGetWeight(CellColor color, out int weight)
    {
        bool has = (uint)color < COLOR_SLOTS && _hasWeight[(int)color];
        weight = has ? _colorWeight[(int)color] : 0;
        return has;
    }

    /// <summary>
    /// Must run before any cells are drawn: until then there are zero columns, and
    /// RandomInitialCells and RandomNextRow return empty lists. Weights are left untouched.
    /// </summary>
    public void InitBoardGenerator(IReadOnlyList<CellColor> colors, int boardSize)
    {
        _columnSize = boardSize;
        SetColors(colors);
        _randomList = [];
    }

    public void AddBoardColor(CellColor color)
    {
        // A second copy would double the colour's chance in a draw and survive the single Remove
        // that excludes it as a candidate.
        if (!_availableColor.Contains(color))
        {
            _availableColor.Add(color);
        }
    }

    public void RemoveBoardColor(CellColor color) => _availableColor.Remove(color);

    public void ResetBoardGenerator(IReadOnlyList<CellColor> colors)
    {
        SetColors(colors);
        if (_availableColor.Count <= FEW_COLORS)
        {
            return;
        }

        // Otherwise a colour no longer available would keep its old weight and bring it back if it
        // were added again.
        Array.Clear(_colorWeight);
        Array.Clear(_hasWeight);
        int rare = _random.Range(0, _availableColor.Count);
        for (int i = 0; i < _availableColor.Count; i++)
        {
            SetWeight(_availableColor[i], i == rare ? RARE_WEIGHT : COMMON_WEIGHT);
        }
    }

    public List<List<CellColor>> RandomInitialCells(int numRows)
    {
        var columns = new List<List<CellColor>>(_columnSize);
        for (int c = 0; c < _columnSize; c++)
        {
            var column = new List<CellColor>(numRows);
            columns.Add(column);
            for (int r = 0; r < numRows; r++)
            {
                // Columns fill left to right and each from row 0 down, so the cells above and the
                // whole column to the left are already known.
                ResetCandidates();

                // Neither a line of three nor an L of three may appear with the cells above and to the left.
                if (r > 1 && column[r - 1] == column[r - 2])
                {
                    _candidates.Remove(column[r - 1]);
                }

                if (c > 1 && columns[c - 1][r] == columns[c - 2][r])
                {
                    _candidates.Remove(columns[c - 1][r]);
                }

                if (c > 0 && r > 0)
                {
                    if (columns[c - 1][r] == columns[c - 1][r - 1])
                    {
                        _candidates.Remove(columns[c - 1][r]);
                    }

                    if (column[r - 1] == columns[c - 1][r - 1])
                    {
                        _candidates.Remove(column[r - 1]);
                    }
                }

                // The left column is complete, so its cell one row further down can already close
                // an L with this one.
                if (c > 0 && r < numRows - 1 && columns[c - 1][r] == columns[c - 1][r + 1])
                {
                    _candidates.Remove(columns[c - 1][r]);
                }

                if (c > 0 && r > 0 && columns[c - 1][r] == column[r - 1])
                {
                    _candidates.Remove(columns[c - 1][r]);
                }

                // Every test above excludes either the colour of the cell above or that of the
                // cell to the left. At most two colours go, so three distinct ones always leave a
                // candidate.
                column.Add(DrawUniform());
            }
        }

        return columns;
    }

    /// <summary>
    /// The row is checked against the board's top two rows as they stand, and is not inserted here.
    /// Insert it before asking for another, which would otherwise be checked against the same rows
    /// and overwrites this list.
    /// </summary>
    public IReadOnlyList<CellColor> RandomNextRow(IBoard board)
    {
        _randomList.Clear();
        if (_availableColor.Count <= FEW_COLORS)
        {
            FavourRarestColor(board);
        }

        for (int c = 0; c < _columnSize; c++)
        {
            ResetCandidates();

            // A column beyond the board's own counts as empty.
            bool hasTop = board.IsValidPosition(c, 0);
            CellColor top = hasTop ? board.GetCellColor(c, 0) : CellColor.None;
            if (board.IsValidPosition(c, 1) && top == board.GetCellColor(c, 1))
            {
                _candidates.Remove(top);
            }

            if (c > 1 && _randomList[c - 1] == _randomList[c - 2])
            {
                _candidates.Remove(_randomList[c - 1]);
            }

            if (c >= 1)
            {
                CellColor left = _randomList[c - 1];
                bool hasLeftTop = board.IsValidPosition(c - 1, 0);
                CellColor leftTop = hasLeftTop ? board.GetCellColor(c - 1, 0) : CellColor.None;
                if (hasLeftTop && left == leftTop)
                {
                    _candidates.Remove(left);
                }

                // The new cell sits directly above top, which would link it to leftTop: three of
                // one colour in an L.
                if (hasLeftTop && hasTop && leftTop == top)
                {
                    _candidates.Remove(leftTop);
                }

                if (hasTop && left == top)
                {
                    _candidates.Remove(left);
                }
            }

            if (c < _columnSize - 1 && hasTop && board.IsValidPosition(c + 1, 0) && top == board.GetCellColor(c + 1, 0))
            {
                _candidates.Remove(top);
            }

            _randomList.Add(DrawWeighted());
        }

        return _randomList;
    }

    /// <summary>
    /// Equal counts go to the colour met first, since only a smaller count replaces it. If the
    /// rarest colour on the board is not an available one, all available colours weigh 1 and none
    /// is favoured.
    /// </summary>
    private void FavourRarestColor(IBoard board)
    {
        CellColor rarest = CellColor.None;
        int fewest = int.MaxValue;
        foreach (KeyValuePair<CellColor, int> entry in board.CountCellColors())
        {
            if (entry.Value < fewest)
            {
                fewest = entry.Value;
                rarest = entry.Key;
            }
        }

        foreach (CellColor color in _availableColor)
        {
            SetWeight(color, color == rarest ? FAVOURED_WEIGHT : PLAIN_WEIGHT);
        }
    }

    private CellColor DrawWeighted()
    {
        int total = 0;
        foreach (CellColor color in _candidates)
        {
            total += WeightOf(color);
        }

        if (total > 0)
        {
            // Weights 1, 6 and 6 give a total of 13: r = 0 picks the first candidate, 1 to 6 the
            // second and 7 to 12 the third.
            int r = _random.Range(0, total);
            int sum = 0;
            foreach (CellColor color in _candidates)
            {
                sum += WeightOf(color);
                if (sum >= r + 1)
                {
                    if (color != CellColor.None)
                    {
                        return color;
                    }

                    break;
                }
            }
        }

        return DrawUniform();
    }

    // Among the candidates; with fewer than three colours they can run out, and then any available colour will do.
    private CellColor DrawUniform()
    {
        if (_candidates.Count > 0)
        {
            return _candidates[_random.Range(0, _candidates.Count)];
        }

        // This fallback ignores the exclusions, so a group of three can appear here. With no
        // colours at all the cell is None.
        return _availableColor.Count > 0 ? _availableColor[_random.Range(0, _availableColor.Count)] : CellColor.None;
    }

    // A colour that was never weighted (4 or more colours before any reset) draws as weight 1.
    private int WeightOf(CellColor color) =>
        (uint)color < COLOR_SLOTS && _hasWeight[(int)color] ? _colorWeight[(int)color] : PLAIN_WEIGHT;

    private void SetWeight(CellColor color, int weight)
    {
        if ((uint)color < COLOR_SLOTS)
        {
            _colorWeight[(int)color] = weight;
            _hasWeight[(int)color] = true;
        }
    }

    private void ResetCandidates()
    {
        _candidates.Clear();
        _candidates.AddRange(_availableColor);
    }

    private void SetColors(IReadOnlyList<CellColor> colors)
    {
        // AvailableColors exposes this very list; passed back in, it would be emptied by Clear
        // before it could be copied.
        if (ReferenceEquals(colors, _availableColor))
        {
            return;
        }

        _availableColor.Clear();
        _availableColor.AddRange(colors);
    }
}
