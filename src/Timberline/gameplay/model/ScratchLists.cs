/// <summary>Lists handed out one after another and all taken back at once; they keep their storage for reuse.</summary>
internal sealed class ScratchLists<T>
{
    private readonly List<List<T>> _lists;
    private readonly int _capacity;
    private int _used;

    /// <summary>Starts with <paramref name="lists"/> lists of room for <paramref name="capacity"/> items each.</summary>
    public ScratchLists(int lists = 0, int capacity = 0)
    {
        _capacity = capacity;
        _lists = new List<List<T>>(Math.Max(lists, 4));
        for (int i = 0; i < lists; i++)
        {
            _lists.Add(new List<T>(capacity));
        }
    }

    public List<T> Rent()
    {
        if (_used == _lists.Count)
        {
            _lists.Add(new List<T>(_capacity));
        }

        List<T> list = _lists[_used++];
        list.Clear();
        return list;
    }

    public void ReleaseAll() => _used = 0;
}
