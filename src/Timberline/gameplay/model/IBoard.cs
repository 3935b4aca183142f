/// <summary>The read-only board that the chain collector and the row generator work on.</summary>
public interface IBoard
{
    int GetRow(int position);

    int GetCol(int position);

    int GetCellId(int col, int row);

    int GetColumnCount(int column);

    /// <summary>True when the column exists and the row holds a cell.</summary>
    bool IsValidPosition(int column, int row);

    /// <summary>The colour there; <see cref="CellColor.None"/> at or past the column's tail.</summary>
    CellColor GetCellColor(int column, int row);

    /// <summary>Cells per colour in first-appearance order; the board's own record, overwritten by the next call.</summary>
    CellColorCounts CountCellColors();
}
