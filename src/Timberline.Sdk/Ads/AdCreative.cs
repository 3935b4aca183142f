namespace Timberline.Sdk.Ads;

/// <summary>
/// A made-up advertisement: the words and colours the ad screens draw. Colours are 0xRRGGBB; <see cref="Emblem"/>
/// picks one of the simple shapes the views know how to draw.
/// </summary>
public sealed class AdCreative
{
    public AdCreative(string brand, string headline, string tagline, string callToAction, uint backgroundColor, uint accentColor, int emblem, bool isTestAd)
    {
        Brand = brand;
        Headline = headline;
        Tagline = tagline;
        CallToAction = callToAction;
        BackgroundColor = backgroundColor;
        AccentColor = accentColor;
        Emblem = emblem;
        IsTestAd = isTestAd;
    }

    public string Brand { get; }

    public string Headline { get; }

    public string Tagline { get; }

    public string CallToAction { get; }

    public uint BackgroundColor { get; }

    public uint AccentColor { get; }

    public int Emblem { get; }

    /// <summary>Served to a registered test device; the views label it so nobody mistakes it for a real campaign.</summary>
    public bool IsTestAd { get; }
}
