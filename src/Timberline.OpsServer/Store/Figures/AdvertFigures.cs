namespace Timberline.OpsServer.Store.Figures;

/// <summary>The Adverts page: impressions, fill and estimated revenue per day, format, placement and network.</summary>
public sealed record AdvertFigures(
    long Impressions,
    double RevenueUsd,
    IReadOnlyList<AdDay> Days,
    IReadOnlyList<AdFormatFill> Formats,
    IReadOnlyList<AdSource> Sources);

public sealed record AdDay(long Day, string Format, long Impressions, double RevenueUsd);

/// <summary>Fill = impressions ÷ (impressions + failed requests).</summary>
public sealed record AdFormatFill(string Format, long Impressions, long Failures)
{
    public double? Fill => Impressions + Failures == 0 ? null : (double)Impressions / (Impressions + Failures);
}

public sealed record AdSource(string Placement, string Network, long Impressions, double RevenueUsd);
