/*
 * Shows registrations and new installations per day, one line per platform, above a paged list of
 * installations for the same range. OnGet reads the range and table settings before both store
 * queries, and Chart builds either chart from its own list of days.
 */
using Timberline.OpsServer.Console;
using Timberline.OpsServer.Store;
using Timberline.OpsServer.Store.Figures;

namespace Timberline.OpsServer.Pages;

public sealed class PlayersModel(OpsStore store) : ConsolePageModel(store)
{
    public PlayerFigures Figures { get; private set; } = null!;

    public Page<InstallRow> Installs { get; private set; } = null!;

    public string RegistrationsChart { get; private set; } = string.Empty;

    public string InstallsChart { get; private set; } = string.Empty;

    public void OnGet()
    {
        ReadRange();
        Figures = Store.Players(Range.FromDay, Range.ToDay);
        Installs = Store.Installs(Range.FromDay, Range.ToDay, Table);
        PlayerFigures f = Figures;
        string[] charts = Charts.Draw(() => Chart("Registrations per day", f.RegistrationsByDay), () => Chart("New installations per day", f.InstallsByDay));
        (RegistrationsChart, InstallsChart) = (charts[0], charts[1]);
    }

    /// <summary>
    /// Each chart checks its own list, so one can be empty while the other is drawn. Platform names
    /// are grouped by exact, case-sensitive match.
    /// </summary>
    private static string Chart(string title, IReadOnlyList<PlatformDay> days) =>
        days.Count == 0
            ? string.Empty
            : Charts.DayLines(title, "players", days.GroupBy(d => d.Platform, StringComparer.Ordinal)
                .Select(g => (g.Key, (IReadOnlyList<(long, double)>)g.Select(d => (d.Day, (double)d.Count)).ToList())).ToList());
}
