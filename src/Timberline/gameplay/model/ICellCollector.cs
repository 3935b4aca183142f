/// <summary>
/// Finds the chains a move collects. The lists handed back are the collector's own scratch space: read them, copy
/// what must be kept, and do not hold them past the next call.
/// </summary>
public interface ICellCollector
{
    /// <summary>
    /// The cells a piece of <paramref name="currentColor"/> would collect at (col, row), the free place below the
    /// column's tail. The move scores when more than 1 cell comes back.
    /// </summary>
    IReadOnlyList<int> FindCollectableCells(IBoard board, int row, int col, CellColor currentColor);

    /// <summary>The cells collected by the cell at (col, row); a chain when more than 2 come back.</summary>
    IReadOnlyList<int> CollectCells(IBoard board, int row, int col);

    /// <summary>The chains of 3 or more cells started by each of the given cells, for chain reactions.</summary>
    IReadOnlyList<IReadOnlyList<int>> CollectCells(IBoard board, IReadOnlyList<int> collectedCells);
}
