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

        PlayersChart = Charts.DayLines("Players per day", "players",
        [
            ("new", Figures.Days.Select(d => (d.Day, (double)d.NewPlayers)).ToList()),
            ("active", Figures.Days.Select(d => (d.Day, (double)d.ActivePlayers)).ToList()),
        ]);
        GamesChart = Charts.DayLines("Games per day", "games", [("games", Figures.Days.Select(d => (d.Day, (double)d.Games)).ToList())]);
        SessionChart = Charts.DayLines("Average session length", "minutes", [("session", Figures.Days.Where(d => d.Sessions > 0).Select(d => (d.Day, d.AverageSessionSeconds / 60)).ToList())]);
    }
}
