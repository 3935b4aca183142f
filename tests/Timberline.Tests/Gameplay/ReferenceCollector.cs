/*
 * Works out which cells of a board a move collects, as a plain yardstick to compare a collector
 * with. Three entry points start from the neighbours of a cell about to be shot, from one cell, or
 * from several cells. They all gather chains through Flood, and the first two then pass the result
 * to Extend, which floods again from its rainbows. The visited set and colour groups are fields
 * that each entry point clears first, so one instance handles one call at a time.
 */
namespace Timberline.Tests.Gameplay;

/// <summary>
/// The chain rules written the plainest way: a recursive flood over hash sets. The real collector must agree with it
/// cell for cell and in the same order.
/// </summary>
internal sealed class ReferenceCollector
{
    /// <summary>
    /// Right, left, next row, previous row: Flood goes depth first, so this order decides the order
    /// of the ids returned.
    /// </summary>
    private static readonly (int Row, int Col)[] _directions = [(0, 1), (0, -1), (1, 0), (-1, 0)];

    private readonly HashSet<int> _checked = [];
    private readonly Dictionary<CellColor, List<int>> _groups = [];

    public List<int> Find(IBoard board, int row, int col, CellColor color)
    {
        _checked.Clear();
        _groups.Clear();
        var collected = new HashSet<int>();
        var result = new List<int>();
        foreach ((int dr, int dc) in _directions)
        {
            Flood(board, color, col + dc, row + dr, result, collected);
        }

        // The shot cell is not on the board and not in the result, so one found cell makes only a
        // pair with it; hence 1 here and 2 in Collect, where the start is counted.
        Extend(board, result, collected, 1);
        return result;
    }

    public List<int> Collect(IBoard board, int row, int col)
    {
        _checked.Clear();
        _groups.Clear();
        var collected = new HashSet<int>();
        var result = new List<int>();
        Flood(board, board.GetCellColor(col, row), col, row, result, collected);
        Extend(board, result, collected, 2);
        return result;
    }

    public List<List<int>> Collect(IBoard board, IEnumerable<int> starts)
    {
        var chains = new List<List<int>>();
        // Shared by every start: a coloured cell taken by an earlier chain yields an empty chain
        // here, while a rainbow may serve several chains.
        var collected = new HashSet<int>();
        foreach (int p in starts)
        {
            _groups.Clear();
            _checked.Clear();
            CellColor color = board.GetCellColor(board.GetCol(p), board.GetRow(p));
            var chain = new List<int>();
            Flood(board, color, board.GetCol(p), board.GetRow(p), chain, collected);
            if (color == CellColor.RainBow)
            {
                DropLoneColors(chain);
            }

            if (chain.Count >= 3)
            {
                chains.Add(chain);
            }
        }

        return chains;
    }

    private void Extend(IBoard board, List<int> result, HashSet<int> collected, int tooSmall)
    {
        // Copied to a list first, because the loop below changes the result.
        List<int> rainbows = result.Where(id => board.GetCellColor(board.GetCol(id), board.GetRow(id)) == CellColor.RainBow).ToList();
        // Cleared once, not per rainbow, so a rainbow already reached from an earlier one gives an
        // empty chain and is skipped.
        _checked.Clear();
        foreach (int p in rainbows)
        {
            _groups.Clear();
            var chain = new List<int>();
            Flood(board, CellColor.RainBow, board.GetCol(p), board.GetRow(p), chain, collected);
            DropLoneColors(chain);
            if (chain.Count >= 3)
            {
                if (result.Count <= tooSmall)
                {
                    result.Clear();
                    result.AddRange(chain);
                }
                else
                {
                    // The rainbow is already in the result, so only its new companions are
                    // appended.
                    chain.Remove(p);
                    result.AddRange(chain);
                }
            }
        }
    }

    /// <summary>
    /// Reads the groups of the latest flood, so it must run before they are cleared. A rainbow with
    /// one red and two greens shrinks from four cells to three and still counts.
    /// </summary>
    private void DropLoneColors(List<int> chain)
    {
        foreach ((CellColor color, List<int> cells) in _groups)
        {
            if (color != CellColor.RainBow && cells.Count <= 1)
            {
                chain.RemoveAll(cells.Contains);
            }
        }
    }

    private void Flood(IBoard board, CellColor color, int col, int row, List<int> chain, HashSet<int> collected)
    {
        if (!board.IsValidPosition(col, row))
        {
            return;
        }

        int id = board.GetCellId(col, row);
        CellColor cellColor = board.GetCellColor(col, row);
        if (_checked.Contains(id))
        {
            return;
        }

        if (cellColor != CellColor.RainBow && color != CellColor.RainBow && cellColor != color)
        {
            return;
        }

        if (cellColor != CellColor.RainBow && collected.Contains(id))
        {
            return;
        }

        collected.Add(id);
        _checked.Add(id);
        chain.Add(id);
        // A flood that is still rainbow takes the colour of the cell it enters; a coloured flood
        // keeps its colour through rainbows, which then count in that colour's group.
        if (color == CellColor.RainBow)
        {
            color = cellColor;
        }

        if (!_groups.TryGetValue(color, out List<int>? group))
        {
            _groups[color] = group = [];
        }

        group.Add(id);
        foreach ((int dr, int dc) in _directions)
        {
            Flood(board, color, col + dc, row + dr, chain, collected);
        }
    }
}
