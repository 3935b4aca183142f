namespace Timberline.OpsServer.Store;

/// <summary>One page of a longer list, with the length of the whole list.</summary>
public sealed record Page<T>(IReadOnlyList<T> Items, long Total, int PageNumber, int PageSize)
{
    public int PageCount => (int)Math.Max(1, (Total + PageSize - 1) / PageSize);
}
