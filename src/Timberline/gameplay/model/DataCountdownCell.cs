/// <summary>The one countdown cell: its view, its row (its column is the board's) and the turns it has left.</summary>
public sealed class DataCountdownCell
{
    public DataCountdownCell(ICellView cell, int row, int turnRemain)
    {
        Cell = cell;
        Row = row;
        TurnRemain = turnRemain;
    }

    public ICellView Cell { get; set; }

    public int Row { get; set; }

    public int TurnRemain { get; set; }
}
