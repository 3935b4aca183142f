/*
 * Shows the daily challenge over a range of days, plus the best games of one day within its own
 * listing. OnGet reads the range, loads the figures, settles which day to list and loads that
 * standing, and only then draws the charts. With no days in the range the charts stay empty, but
 * the standing is still loaded.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Timberline.OpsServer.Console;
using Timberline.OpsServer.Store;
using Timberline.OpsServer.Store.Figures;

namespace Timberline.OpsServer.Pages;

public sealed class DailyModel(OpsStore store) : ConsolePageModel(store)
{
    public const int TOP_GAMES = 20;

    [BindProperty(SupportsGet = true, Name = "day")]
    public string? ShownDay { get; set; }

    public DailyFigures Figures { get; private set; } = null!;

    /// <summary>The day whose best games are listed: the one asked for, else the range's last.</summary>
    public long TopDay { get; private set; }

    public DailyStanding Top { get; private set; } = null!;

    public string PlayersChart { get; private set; } = string.Empty;

    public string ScoreChart { get; private set; } = string.Empty;

    public void OnGet()
    {
        ReadRange(Today);
        Figures = Store.Daily(Range.FromDay, Range.ToDay);
        // Both styles together keep the parsed date in UTC; a local time could make the
        // zero-offset constructor throw. A missing or malformed day falls back to the range's
        // last, and a valid one is not held to the range.
        TopDay = DateTime.TryParseExact(ShownDay, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime day)
            ? DateRange.Day(new DateTimeOffset(day, TimeSpan.Zero))
            : Range.ToDay;
        Top = Store.DailyStanding(TopDay, null, TOP_GAMES);
        if (Figures.Days.Count == 0)
        {
            return;
        }

        DailyFigures f = Figures;
        string[] charts = Charts.Draw(
            () => Charts.DayLines("Players and rejected submissions per day", "per day",
            [
                ("players", f.Days.Select(d => (d.Day, (double)d.Players)).ToList()),
                ("rejected", f.Days.Select(d => (d.Day, (double)d.Rejected)).ToList()),
            ]),
            () => f.Scores.Count == 0 ? string.Empty : Charts.Bars("Score distribution", "players", f.Scores.Select(b => (b.From.ToString(CultureInfo.InvariantCulture), (double)b.Count)).ToList()));
        (PlayersChart, ScoreChart) = (charts[0], charts[1]);
    }
}
