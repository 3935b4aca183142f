using System.Collections;
using System.Numerics;

/// <summary>
/// One collection step of a move and the routine that closes its gaps: the chains it scores, the cells it removes,
/// the blocks that move up. Steps are pooled by their controller; each keeps its lists, so a move allocates nothing
/// once the pool has grown to the longest chain reaction seen.
/// </summary>
internal sealed class CollectStep : IEnumerator
{
    public readonly List<List<int>> Chains = [];
    public readonly List<int> AllCells = [];
    public readonly List<int> MergedCells = [];
    public readonly List<int> NewRainbows = [];
    public readonly List<int> Moved = [];
    public readonly List<int> Starts = [];
    public readonly List<ICellView> MovedViews = [];
    public readonly ColumnMap<int> Thrown = new();
    public readonly ColumnMap<int> Collected = new();
    public readonly ColumnMap<CollectController.ShiftBlock> Blocks = new();
    public readonly ScratchLists<int> IntLists = new();
    public readonly ScratchLists<ICellView> ViewLists = new();
    public readonly ScratchLists<Vector2> PositionLists = new();
    public readonly ScratchLists<CellColor> ColorLists = new();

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
