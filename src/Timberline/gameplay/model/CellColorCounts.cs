/// <summary>
/// Cells per colour, in the order in which the colours were first met. Owned by whoever fills it and overwritten
/// by the next count; it never allocates once made.
/// </summary>
public sealed class CellColorCounts
{
    private const int COLOR_SLOTS = (int)CellColor.RainBow + 1;

    private readonly int[] _counts = new int[COLOR_SLOTS];
    private readonly CellColor[] _order = new CellColor[COLOR_SLOTS];
    private int _entries;

    /// <summary>Number of colours present.</summary>
    public int Count => _entries;

    /// <summary>The cells of <paramref name="color"/>; 0 when it has no entry.</summary>
    public int this[CellColor color] => IsSlot(color) ? _counts[(int)color] : 0;

    /// <summary>The colour first met <paramref name="index"/>-th.</summary>
    public CellColor ColorAt(int index) => _order[index];

    public bool ContainsKey(CellColor color) => IsSlot(color) && _counts[(int)color] > 0;

    public bool TryGetValue(CellColor color, out int count)
    {
        count = this[color];
        return count > 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _entries; i++)
        {
            _counts[(int)_order[i]] = 0;
        }

        _entries = 0;
    }

    /// <summary>Counts one more cell; colours outside the enumeration are not counted.</summary>
    public void Add(CellColor color)
    {
        if (!IsSlot(color))
        {
            return;
        }

        if (_counts[(int)color]++ == 0)
        {
            _order[_entries++] = color;
        }
    }

    public Enumerator GetEnumerator() => new(this);

    private static bool IsSlot(CellColor color) => (uint)color < COLOR_SLOTS;

    /// <summary>Walks the entries in first-appearance order without allocating.</summary>
    public struct Enumerator
    {
        private readonly CellColorCounts _owner;
        private int _index;

        internal Enumerator(CellColorCounts owner)
        {
            _owner = owner;
            _index = -1;
        }

        public readonly KeyValuePair<CellColor, int> Current
        {
            get
            {
                CellColor color = _owner._order[_index];
                return new KeyValuePair<CellColor, int>(color, _owner._counts[(int)color]);
            }
        }

        public bool MoveNext() => ++_index < _owner._entries;
    }
}
