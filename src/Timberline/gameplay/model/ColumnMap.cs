using System.Runtime.InteropServices;

/// <summary>
/// Columns mapped to lists, walked in the order in which the columns were first added. Clearing keeps the lists,
/// so a map that is refilled every move stops allocating once it has seen its largest move.
/// </summary>
public sealed class ColumnMap<T>
{
    private readonly List<int> _columns = new(BoardLimits.MAX_COLUMNS);
    private List<T>?[] _lists = new List<T>?[BoardLimits.MAX_COLUMNS];
    private bool[] _present = new bool[BoardLimits.MAX_COLUMNS];

    public ColumnMap()
    {
    }

    /// <summary>A map whose lists exist for every column a board can have, each with room for <paramref name="capacity"/>.</summary>
    public ColumnMap(int capacity)
    {
        for (int c = 0; c < _lists.Length; c++)
        {
            _lists[c] = new List<T>(capacity);
        }
    }

    public int Count => _columns.Count;

    /// <summary>The columns in the order they were first added; walking them does not allocate.</summary>
    public ReadOnlySpan<int> Columns => CollectionsMarshal.AsSpan(_columns);

    public List<T> this[int column] =>
        ContainsColumn(column) ? _lists[column]! : throw new KeyNotFoundException($"Column {column} is not in the map.");

    public bool ContainsColumn(int column) => (uint)column < (uint)_present.Length && _present[column];

    public bool TryGetValue(int column, out List<T> list)
    {
        if (ContainsColumn(column))
        {
            list = _lists[column]!;
            return true;
        }

        list = null!;
        return false;
    }

    /// <summary>The column's list, entered (empty) when the column is new.</summary>
    public List<T> GetOrAdd(int column)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(column);
        if (column >= _present.Length)
        {
            int size = Math.Max(column + 1, _present.Length * 2);
            Array.Resize(ref _lists, size);
            Array.Resize(ref _present, size);
        }

        if (!_present[column])
        {
            _present[column] = true;
            _columns.Add(column);
            (_lists[column] ??= []).Clear();
        }

        return _lists[column]!;
    }

    public void Clear()
    {
        foreach (int column in _columns)
        {
            _present[column] = false;
            _lists[column]!.Clear();
        }

        _columns.Clear();
    }
}
