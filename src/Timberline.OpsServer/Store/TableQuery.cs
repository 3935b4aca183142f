namespace Timberline.OpsServer.Store;

/// <summary>
/// What a table on a console page asks for: a search text, a column to sort by (one of the names the table
/// offers, or its default), the direction and the page. The column is looked up, never pasted into SQL.
/// </summary>
public sealed record TableQuery(string Search = "", string Sort = "", bool Descending = true, int PageNumber = 1, int PageSize = 25, bool UnreadOnly = false)
{
    public const int MAX_PAGE_SIZE = 200;
    public const int MAX_PAGE_NUMBER = 1_000_000;

    public long Offset => (Math.Clamp(PageNumber, 1, MAX_PAGE_NUMBER) - 1L) * Limit;

    public int Limit => Math.Clamp(PageSize, 1, MAX_PAGE_SIZE);

    /// <summary>The ORDER BY column of <paramref name="columns"/> named by <see cref="Sort"/>, else the first one.</summary>
    public string OrderBy(IReadOnlyDictionary<string, string> columns, string fallback) =>
        (columns.TryGetValue(Sort, out string? column) ? column : columns[fallback]) + (Descending ? " DESC" : " ASC");
}
