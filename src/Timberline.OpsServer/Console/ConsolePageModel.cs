/*
 * Gives the console's pages their shared query handling, number and date formatting, and links
 * back to themselves. The framework binds the query values first; a page then calls one of the
 * ReadRange overloads, which turns From and To into Range. Link writes Range back into the
 * address, so SortLink and PageLink carry the resolved dates only after that call. Table and Link
 * shorten the search text alike, so a followed link repeats the same search.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.Console;

/// <summary>What the console's pages share: the store, the date range of the query, the table's query, links.</summary>
public abstract class ConsolePageModel(OpsStore store) : PageModel
{
    public static readonly IReadOnlyList<(string Path, string Name)> Pages =
    [
        ("/", "Overview"), ("/game", "Game"), ("/tutorial", "Tutorial"), ("/adverts", "Adverts"),
        ("/daily", "Daily"), ("/feedback", "Feedback"), ("/players", "Players"), ("/remote-values", "Remote values"),
    ];

    /// <summary>
    /// Kept as raw text, so an unreadable date reaches DateRange.Parse and gets its default there.
    /// </summary>
    [BindProperty(SupportsGet = true, Name = "from")]
    public string? From { get; set; }

    [BindProperty(SupportsGet = true, Name = "to")]
    public string? To { get; set; }

    [BindProperty(SupportsGet = true, Name = "q")]
    public string? Search { get; set; }

    [BindProperty(SupportsGet = true, Name = "sort")]
    public string? Sort { get; set; }

    [BindProperty(SupportsGet = true, Name = "asc")]
    public bool Ascending { get; set; }

    [BindProperty(SupportsGet = true, Name = "page")]
    public int PageNumber { get; set; } = 1;

    protected OpsStore Store => store;

    /// <summary>
    /// Day 0 to day 0 (1970-01-01) until ReadRange has run.
    /// </summary>
    public DateRange Range { get; private set; } = new(0, 0);

    /// <summary>
    /// A missing asc binds to false, so the negated flag passed here is true by default; page
    /// numbers of 0 or below become 1.
    /// </summary>
    public TableQuery Table => new(Cut(Search), Sort ?? string.Empty, !Ascending, Math.Max(1, PageNumber));

    public static string Day(long day) => DateRange.Text(day);

    public static string Time(long unixMs) => DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Groups thousands: 1234.56 with one decimal gives 1,234.6.
    /// </summary>
    public static string Number(double value, int decimals = 0) => value.ToString("N" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>
    /// The P format multiplies by 100, so rates are fractions: 0.256 shows as 25.6 %. Null, a rate
    /// that does not exist, shows as a dash.
    /// </summary>
    public static string Percent(double? rate) => rate is double r ? r.ToString("P1", CultureInfo.InvariantCulture) : "–";

    public static string Usd(double value) => value.ToString("0.0000", CultureInfo.InvariantCulture);

    /// <summary>A link to this page with the same range and search, sorted by <paramref name="column"/> (twice flips the direction).</summary>
    public string SortLink(string column) => Link(column, Sort == column ? !Ascending : false, 1);

    public string PageLink(int page) => Link(Sort, Ascending, page);

    /// <summary>Today, UTC, as a day number.</summary>
    protected long Today => DateRange.Day(HttpContext.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow());

    /// <summary>Works out the range once the store knows which days have data.</summary>
    protected void ReadRange()
    {
        long today = Today;
        // Events dated far ahead must not drag the default range with them, so the last day is
        // capped at tomorrow: with today 20000, a last day of 20500 gives 20001, while 19990
        // stays. Without event days it is today.
        ReadRange(store.EventDays() is (_, long last) ? Math.Min(last, today + 1) : today);
    }

    /// <summary>Works out the range, by default the days up to <paramref name="lastDay"/>.</summary>
    protected void ReadRange(long lastDay) => Range = DateRange.Parse(From, To, lastDay);

    private string Link(string? sort, bool ascending, int page)
    {
        // Null marks a value at its default; those entries are dropped below, which keeps page 1
        // and asc=false out of the address.
        var query = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["from"] = Range.From,
            ["to"] = Range.To,
            ["q"] = string.IsNullOrEmpty(Search) ? null : Cut(Search),
            ["sort"] = sort,
            ["asc"] = ascending ? "true" : null,
            ["page"] = page > 1 ? page.ToString(CultureInfo.InvariantCulture) : null,
        };
        return Request.Path + Microsoft.AspNetCore.Http.QueryString.Create(query.Where(p => p.Value != null)!).ToUriComponent();
    }

    private static string Cut(string? search) => search == null ? string.Empty : search.Length > 200 ? search[..200] : search;
}
