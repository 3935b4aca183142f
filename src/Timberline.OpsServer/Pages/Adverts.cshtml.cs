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

        ImpressionsChart = Charts.DayLines("Impressions per day", "impressions", Figures.Days.GroupBy(d => d.Format, StringComparer.Ordinal)
            .Select(g => (g.Key, (IReadOnlyList<(long, double)>)g.Select(d => (d.Day, (double)d.Impressions)).ToList())).ToList());
        RevenueChart = Charts.DayLines("Estimated revenue per day", "USD", Figures.Days.GroupBy(d => d.Format, StringComparer.Ordinal)
            .Select(g => (g.Key, (IReadOnlyList<(long, double)>)g.Select(d => (d.Day, d.RevenueUsd)).ToList())).ToList());
    }
}
