/*
 * Gives the overview of a range of days in three line charts: new and active players, games, and
 * average session length. OnGet reads the range, loads the figures and draws from their days;
 * without days the chart strings stay empty.
 */
using Timberline.OpsServer.Console;
using Timberline.OpsServer.Store;
using Timberline.OpsServer.Store.Figures;

namespace Timberline.OpsServer.Pages;

public sealed class IndexModel(OpsStore store) : ConsolePageModel(store)
{
    public OverviewFigures Figures { get; private set; } = null!;

    public string PlayersChart { get; private set; } = string.Empty;

    public string GamesChart { get; private set; } = string.Empty;

    public string SessionChart { get; private set; } = string.Empty;

    public void OnGet()
    {
        ReadRange();
        Figures = Store.Overview(Range.FromDay, Range.ToDay);
        if (Figures.Days.Count == 0)
        {
            return;
        }

        IReadOnlyList<OverviewDay> days = Figures.Days;
        // Days without sessions are left out of the session series, so they do not show as an
        // average of zero. Seconds become minutes: 90 gives 1.5.
        string[] charts = Charts.Draw(
            () => Charts.DayLines("Players per day", "players",
            [
                ("new", days.Select(d => (d.Day, (double)d.NewPlayers)).ToList()),
                ("active", days.Select(d => (d.Day, (double)d.ActivePlayers)).ToList()),
            ]),
            () => Charts.DayLines("Games per day", "games", [("games", days.Select(d => (d.Day, (double)d.Games)).ToList())]),
            () => Charts.DayLines("Average session length", "minutes", [("session", days.Where(d => d.Sessions > 0).Select(d => (d.Day, d.AverageSessionSeconds / 60)).ToList())]));
        (PlayersChart, GamesChart, SessionChart) = (charts[0], charts[1], charts[2]);
    }
}
