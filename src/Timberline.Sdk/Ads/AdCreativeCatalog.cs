/*
 * Holds a fixed list of campaigns and builds an AdCreative from a randomly chosen one. Pick
 * combines the campaign's words and colours with a separately drawn emblem.
 */
using Timberline.Engine;

namespace Timberline.Sdk.Ads;

/// <summary>The house network's own campaigns, all invented.</summary>
public static class AdCreativeCatalog
{
    /// <summary>
    /// AdViewKit.EmblemPixels wraps emblem numbers by this count, so a new shape needs both a
    /// higher count and a case there.
    /// </summary>
    public const int EMBLEM_COUNT = 4;

    private static readonly (string Brand, string Headline, string Tagline, string Action, uint Back, uint Accent)[] _campaigns =
    [
        ("Lumberjack Lattes", "Fresh brew for early risers", "Roasted over real campfires since last Tuesday", "Find a cabin", 0x3B2A1E, 0xF2B25C),
        ("Owl Post Express", "Letters by moonlight", "Delivered before you wake, or the next one is free", "Send a hoot", 0x1D2B4A, 0x9FC8F0),
        ("Cedar Spa", "Breathe like a forest", "Steam, stones and absolutely no phones", "Book a sauna", 0x2F4A38, 0xB8E0A8),
        ("Pinecone Puzzles", "Crack the cone", "Two hundred fiendish pieces of pure pine", "Get the box", 0x4A2F24, 0xE8925A),
        ("Maple Motors", "Sweet rides, smooth roads", "The only car that smells like pancakes", "Test drive", 0x5A1E1E, 0xF5C26B),
        ("Birchwood Bikes", "Ride the timberline", "Frames grown, not welded", "Pick a colour", 0x2B3A44, 0xE6E1D3),
    ];

    /// <summary>What a screen shows when an advert came without a campaign.</summary>
    public static AdCreative Fallback { get; } = new("HouseAds", "Your advert here", "Reach players at the timberline", "Learn more", 0x2B2B2B, 0xF2B25C, 0, false);

    /// <summary>
    /// Draws twice from random, campaign first and emblem second; changing that order changes the
    /// adverts a repeatable source produces.
    /// </summary>
    public static AdCreative Pick(IRandomSource random, AdFormat format, bool testAd)
    {
        // Relies on Range leaving out its upper bound, as an index equal to the length would
        // throw.
        var c = _campaigns[random.Range(0, _campaigns.Length)];
        // A rewarded advert keeps its campaign's brand and colours but replaces the headline with
        // the condition for the reward.
        string headline = format == AdFormat.Rewarded ? "Watch to the end for your reward" : c.Headline;
        return new AdCreative(c.Brand, headline, c.Tagline, c.Action, c.Back, c.Accent, random.Range(0, EMBLEM_COUNT), testAd);
    }
}
