namespace Timberline.Sdk.Ads;

/// <summary>A banner view the network has created; the banner view of the screen draws the visible one.</summary>
public sealed class BannerAd
{
    private readonly Dictionary<string, string> _extraParameters = new(StringComparer.Ordinal);

    internal BannerAd(string adUnitId, BannerPosition position, float xDp, float yDp, int generation)
    {
        AdUnitId = adUnitId;
        Position = position;
        XDp = xDp;
        YDp = yDp;
        Generation = generation;
    }

    public string AdUnitId { get; }

    public BannerPosition Position { get; }

    /// <summary>Left edge in dp for a <see cref="BannerPosition.Custom"/> banner.</summary>
    public float XDp { get; }

    /// <summary>Top edge in dp from the top of the screen for a <see cref="BannerPosition.Custom"/> banner.</summary>
    public float YDp { get; }

    /// <summary>Null for the full screen width.</summary>
    public float? WidthDp { get; internal set; }

    public bool Visible { get; internal set; }

    public bool Loaded { get; internal set; }

    public bool Destroyed { get; internal set; }

    public AdInfo? Info { get; internal set; }

    /// <summary>Counts the adverts this banner has shown, so a view can tell a refresh.</summary>
    public int Refreshes { get; internal set; }

    public bool IsAdaptive => _extraParameters.TryGetValue("adaptive_banner", out string? v) && v == "true";

    internal int Generation { get; }

    public string? GetExtraParameter(string key) => _extraParameters.GetValueOrDefault(key);

    internal void SetExtraParameter(string key, string value) => _extraParameters[key] = value;
}
