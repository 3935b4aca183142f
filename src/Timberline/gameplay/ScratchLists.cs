/// <summary>Lists handed out one after another and all taken back at once; they keep their storage for reuse.</summary>
internal sealed class ScratchLists<T>
{
    private readonly List<List<T>> _lists = [];
    private int _used;

    public List<T> Rent()
    {
        if (_used == _lists.Count)
        {
            _lists.Add([]);
        }

        List<T> list = _lists[_used++];
        list.Clear();
        return list;
    }

    public void ReleaseAll() => _used = 0;
}
