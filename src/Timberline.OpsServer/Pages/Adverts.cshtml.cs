/*
 * Reads the advert figures for the requested day range and draws two line charts from them, with
 * one series per ad format. OnGet has to read the range before it queries the store, and both
 * chart strings stay empty when the range holds no days.
 */
using Timberline.OpsServer.Console;
using Timberline.OpsServer.Store;
using Timberline.OpsServer.Store.Figures;

namespace Timberline.OpsServer.Pages;

public sealed class AdvertsModel(OpsStore store) : ConsolePageModel(store)
{
    public AdvertFigures Figures { get; private set; } = null!;

    public string ImpressionsChart { get; private set; } = string.Empty;

    public string RevenueChart { get; private set; } = string.Empty;

    public void OnGet()
    {
        ReadRange();
        Figures = Store.Adverts(Range.FromDay, Range.ToDay);
        if (Figures.Days.Count == 0)
        {
            return;
        }

        IReadOnlyList<AdDay> days = Figures.Days;
        // Results are picked up by position, so these lambdas must keep the order of the
        // assignment below: impressions, then revenue.
        string[] charts = Charts.Draw(
            () => Charts.DayLines("Impressions per day", "impressions", days.GroupBy(d => d.Format, StringComparer.Ordinal)
                .Select(g => (g.Key, (IReadOnlyList<(long, double)>)g.Select(d => (d.Day, (double)d.Impressions)).ToList())).ToList()),
            () => Charts.DayLines("Estimated revenue per day", "USD", days.GroupBy(d => d.Format, StringComparer.Ordinal)
                .Select(g => (g.Key, (IReadOnlyList<(long, double)>)g.Select(d => (d.Day, d.RevenueUsd)).ToList())).ToList()));
        (ImpressionsChart, RevenueChart) = (charts[0], charts[1]);
    }
}
