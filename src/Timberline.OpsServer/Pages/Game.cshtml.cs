using System.Globalization;
using Timberline.OpsServer.Console;
using Timberline.OpsServer.Store;
using Timberline.OpsServer.Store.Figures;

namespace Timberline.OpsServer.Pages;

public sealed class GameModel(OpsStore store) : ConsolePageModel(store)
{
    public GameFigures Figures { get; private set; } = null!;

    public string ScoreChart { get; private set; } = string.Empty;

    public string MovesChart { get; private set; } = string.Empty;

    public string LengthChart { get; private set; } = string.Empty;

    public string BestChart { get; private set; } = string.Empty;

    public string StreakChart { get; private set; } = string.Empty;

    public void OnGet()
    {
        ReadRange();
        Figures = Store.Game(Range.FromDay, Range.ToDay);
        if (Figures.Games == 0)
        {
            return;
        }

        ScoreChart = Charts.Bars("Score distribution", "games", Labelled(Figures.Scores));
        MovesChart = Charts.Bars("Moves per game", "games", Labelled(Figures.Moves));
        LengthChart = Charts.Bars("Game length (seconds)", "games", Labelled(Figures.Lengths));
        BestChart = Charts.DayLines("Best score", "score",
        [
            ("best of the day", Figures.BestScores.Select(b => (b.Day, (double)b.BestOfDay)).ToList()),
            ("best so far", Figures.BestScores.Select(b => (b.Day, (double)b.BestSoFar)).ToList()),
        ]);
        StreakChart = Charts.Bars("Streaks reached", "games", Figures.Streaks.Select(s => (s.Streak.ToString(CultureInfo.InvariantCulture), (double)s.Games)).ToList());
    }

    private static List<(string, double)> Labelled(IReadOnlyList<Bucket> buckets) =>
        buckets.Select(b => (b.From.ToString(CultureInfo.InvariantCulture), (double)b.Count)).ToList();
}
