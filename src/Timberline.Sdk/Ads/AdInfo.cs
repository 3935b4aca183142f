namespace Timberline.Sdk.Ads;

/// <summary>What the network tells about one loaded advert: who filled it and what it is estimated to earn.</summary>
public sealed class AdInfo
{
    public AdInfo(string adUnitIdentifier, AdFormat format, string networkName, double revenue, AdCreative? creative)
    {
        AdUnitIdentifier = adUnitIdentifier;
        Format = format;
        NetworkName = networkName;
        Revenue = revenue;
        Creative = creative;
    }

    public string AdUnitIdentifier { get; }

    public AdFormat Format { get; }

    public string NetworkName { get; }

    /// <summary>Estimated revenue of the impression in US dollars.</summary>
    public double Revenue { get; }

    /// <summary>Null when nothing was loaded (a display failure of an unready ad).</summary>
    public AdCreative? Creative { get; }
}
