using System.Collections;
using System.Numerics;

/// <summary>
/// One collection step of a move and the routine that closes its gaps: the chains it scores, the cells it removes,
/// the blocks that move up. Steps are pooled by their controller; each keeps its lists, so a move allocates nothing
/// once the pool has grown to the longest chain reaction seen.
/// </summary>
internal sealed class CollectStep : IEnumerator
{
    // Room for a large move from the start: in varied play every step would otherwise grow its lists one new
    // largest move at a time, long after the game began.
    private const int CELLS = 64;
    private const int LISTS = 24;

    public readonly List<List<int>> Chains = new(LISTS);
    public readonly List<int> AllCells = new(CELLS);
    public readonly List<int> MergedCells = new(CELLS);
    public readonly List<int> NewRainbows = new(LISTS);
    public readonly List<int> Moved = new(CELLS);
    public readonly List<int> Starts = new(CELLS);
    public readonly List<ICellView> MovedViews = new(CELLS);
    public readonly ColumnMap<int> Thrown = new(CELLS / 4);
    public readonly ColumnMap<int> Collected = new(CELLS / 4);
    public readonly ColumnMap<CollectController.ShiftBlock> Blocks = new(LISTS / 4);
    public readonly ScratchLists<int> IntLists = new(LISTS * 2, CELLS / 2);
    public readonly ScratchLists<ICellView> ViewLists = new(LISTS, CELLS / 4);
    public readonly ScratchLists<Vector2> PositionLists = new(LISTS / 4, CELLS / 2);
    public readonly ScratchLists<CellColor> ColorLists = new(LISTS / 4, CELLS / 2);

    private readonly CollectController _owner;

    public CollectStep(CollectController owner)
    {
        _owner = owner;
    }

    public int Streak { get; private set; }

    public Vector2 Middle { get; set; }

    /// <summary>The step of the chain reaction this one found, waiting for the effects to end.</summary>
    public CollectStep? Next { get; set; }

    /// <summary>0 until the gaps have been closed, then 1 while waiting to start <see cref="Next"/>.</summary>
    public int Stage { get; set; }

    public object? Current => null;

    public void Begin(int streak)
    {
        Streak = streak;
        Stage = 0;
        Next = null;
        Middle = Vector2.Zero;
        Chains.Clear();
        AllCells.Clear();
        MergedCells.Clear();
        NewRainbows.Clear();
        Moved.Clear();
        Starts.Clear();
        MovedViews.Clear();
        Thrown.Clear();
        Collected.Clear();
        Blocks.Clear();
        IntLists.ReleaseAll();
        ViewLists.ReleaseAll();
        PositionLists.ReleaseAll();
        ColorLists.ReleaseAll();
    }

    public void AddChain(IReadOnlyList<int> cells)
    {
        List<int> chain = IntLists.Rent();
        for (int i = 0; i < cells.Count; i++)
        {
            chain.Add(cells[i]);
        }

        Chains.Add(chain);
    }

    public bool MoveNext() => _owner.StepShiftUp(this);

    public void Reset() => throw new NotSupportedException();
}
