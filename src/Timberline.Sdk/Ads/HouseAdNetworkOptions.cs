using Timberline.Engine;

namespace Timberline.Sdk.Ads;

/// <summary>How the house network behaves; the game reads these from its own section of app_configs.</summary>
public sealed class HouseAdNetworkOptions
{
    /// <summary>Share of load requests that get an advert, 0 to 1.</summary>
    public double FillRate { get; set; } = 0.9;

    public TimeSpan MinLoadDelay { get; set; } = TimeSpan.FromSeconds(0.5);

    public TimeSpan MaxLoadDelay { get; set; } = TimeSpan.FromSeconds(2);

    public TimeSpan InitializeDelay { get; set; } = TimeSpan.FromSeconds(0.3);

    /// <summary>How long a banner keeps one advert before loading the next.</summary>
    public TimeSpan BannerRefreshInterval { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialCountdownSeconds { get; set; } = 5f;

    /// <summary>Seconds a rewarded advert must play to earn its reward.</summary>
    public float RewardedCountdownSeconds { get; set; } = 15f;

    /// <summary>Messages of failed loads, one picked at random per failure.</summary>
    public IReadOnlyList<string> FailureMessages { get; set; } = ["No fill"];

    /// <summary>Names of the networks that take part in the mediation.</summary>
    public IReadOnlyList<string> NetworkNames { get; set; } = ["HouseAds", "Birchwood Exchange", "Pinecone Media"];

    public string RewardLabel { get; set; } = "coins";

    public double RewardAmount { get; set; } = 1;

    /// <summary>This device's advertising id, to recognise it among the test devices.</summary>
    public string DeviceAdvertisingId { get; set; } = string.Empty;

    /// <summary>The screen's width in dp, for the adaptive banner height of the full width.</summary>
    public Func<float> ScreenWidthDp { get; set; } = static () => 360f;

    /// <summary>Without a presenter nobody can press close: the ad screen then closes itself after its countdown.</summary>
    public bool AutoCloseWithoutPresenter { get; set; } = true;

    public IRandomSource? Random { get; set; }

    public IAdEventDelivery? Delivery { get; set; }

    public IAdNetworkHook? Hook { get; set; }
}
