/*
 * Summarises the games played in a range of days as five charts: scores, moves, lengths, best
 * scores and streaks. OnGet reads the range, loads the figures once and draws everything from
 * them, with Labelled turning buckets into bars. A range without games leaves every chart string
 * empty.
 */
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

        GameFigures f = Figures;
        // The array is unpacked by index below, so a chart added or moved here must move there
        // too. Lengths have their own check because they can be empty even when there are games.
        string[] charts = Charts.Draw(
            () => Charts.Bars("Score distribution", "games", Labelled(f.Scores)),
            () => Charts.Bars("Moves per game", "games", Labelled(f.Moves)),
            () => f.Lengths.Count == 0 ? string.Empty : Charts.Bars("Game length (seconds)", "games", Labelled(f.Lengths)),
            () => Charts.DayLines("Best score", "score",
            [
                ("best of the day", f.BestScores.Select(b => (b.Day, (double)b.BestOfDay)).ToList()),
                ("best so far", f.BestScores.Select(b => (b.Day, (double)b.BestSoFar)).ToList()),
            ]),
            () => Charts.Bars("Streaks reached", "games", f.Streaks.Select(s => (s.Streak.ToString(CultureInfo.InvariantCulture), (double)s.Games)).ToList()));
        (ScoreChart, MovesChart, LengthChart, BestChart, StreakChart) = (charts[0], charts[1], charts[2], charts[3], charts[4]);
    }

    /// <summary>
    /// Each bar is named by its bucket's lower bound alone: a bucket from 100 with a count of 7
    /// becomes ("100", 7).
    /// </summary>
    private static List<(string, double)> Labelled(IReadOnlyList<Bucket> buckets) =>
        buckets.Select(b => (b.From.ToString(CultureInfo.InvariantCulture), (double)b.Count)).ToList();
}
