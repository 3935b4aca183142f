/// <summary>Fills new boards and makes the rows that enter at the top.</summary>
public interface IBoardCellGenerator
{
    void InitBoardGenerator(IReadOnlyList<CellColor> colors, int boardSize);

    /// <summary>One list per column, each of <paramref name="numRows"/> colours, head first.</summary>
    List<List<CellColor>> RandomInitialCells(int numRows);

    /// <summary>One colour per column for a row entering at the top; the generator's own list, reused by the next call.</summary>
    IReadOnlyList<CellColor> RandomNextRow(IBoard board);

    void AddBoardColor(CellColor color);

    void RemoveBoardColor(CellColor color);

    /// <summary>Sets the colours; with 4 or more, one of them, drawn at random, becomes rare.</summary>
    void ResetBoardGenerator(IReadOnlyList<CellColor> colors);
}
