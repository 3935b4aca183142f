/// <summary>
/// A set of cell ids cleared in constant time: each id remembers the round in which it was added. Grows with the
/// largest id it has seen and then never allocates.
/// </summary>
internal sealed class CellIdSet
{
    // Room for the ids of a full screen of the widest board and as much again hidden above it.
    private int[] _marks = new int[BoardLimits.MAX_COLUMNS * BoardLimits.MAX_SCREEN_ROWS * 2];
    private int _round = 1;

    public bool Contains(int id) => (uint)id < (uint)_marks.Length && _marks[id] == _round;

    public void Add(int id)
    {
        if ((uint)id >= (uint)_marks.Length)
        {
            Array.Resize(ref _marks, Math.Max(id + 1, _marks.Length * 2));
        }

        _marks[id] = _round;
    }

    public void Clear()
    {
        if (++_round == int.MaxValue)
        {
            Array.Clear(_marks);
            _round = 1;
        }
    }
}
