namespace Timberline.Tests.Gameplay;

/// <summary>The real collector, with a copy of every chain it handed to the resolution, step by step.</summary>
internal sealed class SpyCollector : ICellCollector
{
    private readonly BoardCollector _inner = new();

    /// <summary>The chains of each collection step of the last move.</summary>
    public List<List<List<int>>> Steps { get; } = [];

    /// <summary>The coloured (not rainbow) cells of each step's chains, as the board held them then.</summary>
    public List<List<int>> ColouredCells { get; } = [];

    public IReadOnlyList<int> FindCollectableCells(IBoard board, int row, int col, CellColor currentColor) =>
        _inner.FindCollectableCells(board, row, col, currentColor);

    public IReadOnlyList<int> CollectCells(IBoard board, int row, int col)
    {
        Steps.Clear();
        ColouredCells.Clear();
        IReadOnlyList<int> result = _inner.CollectCells(board, row, col);
        if (result.Count > 2)
        {
            Record(board, [[.. result]]);
        }

        return result;
    }

    public IReadOnlyList<IReadOnlyList<int>> CollectCells(IBoard board, IReadOnlyList<int> collectedCells)
    {
        IReadOnlyList<IReadOnlyList<int>> chains = _inner.CollectCells(board, collectedCells);
        if (chains.Count > 0)
        {
            Record(board, chains.Select(c => c.ToList()).ToList());
        }

        return chains;
    }

    private void Record(IBoard board, List<List<int>> chains)
    {
        Steps.Add(chains);
        ColouredCells.Add(chains.SelectMany(c => c)
            .Where(id => board.GetCellColor(board.GetCol(id), board.GetRow(id)) != CellColor.RainBow)
            .ToList());
    }
}
