/// <summary>The snapshot of a board inside the saved game. Field names and order are its JSON keys.</summary>
public sealed class BoardData
{
    public int CellCountdownRemain;
    public int PosCellCountdown = -1;
    public float TopBoard;
    public float BoardPosY;
    public float KnockingBackRows;
    public float BoardOffset;
    public CellColor NextColor;
    public List<int> ColumnCounts = [];
    public List<CellColor> Cells = [];
}
