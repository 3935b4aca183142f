/// <summary>One board column: its colours from the head (top row, index 0) to the tail (lowest cell).</summary>
public class Column : IColumn
{
    private readonly List<CellColor> _listCells = [];
    private readonly int _columnID;

    public Column(int columnID)
    {
        _columnID = columnID;
    }

    public int ColumnID => _columnID;

    public virtual int Count => _listCells.Count;

    public virtual void InsertHead(CellColor color) => _listCells.Insert(0, color);

    public virtual void InsertTail(CellColor color) => _listCells.Add(color);

    /// <summary>A fresh copy of the colours, head first.</summary>
    public virtual List<CellColor> GetListColor() => new(_listCells);

    /// <summary>The colour at <paramref name="index"/>; at or past the end, the tail's colour.</summary>
    public virtual CellColor GetCell(int index) => index < _listCells.Count ? _listCells[index] : _listCells[^1];

    public virtual void ChangeCell(CellColor color, int index) => _listCells[index] = color;

    public virtual void RemoveAt(int index) => _listCells.RemoveAt(index);

    internal void Clear() => _listCells.Clear();
}
