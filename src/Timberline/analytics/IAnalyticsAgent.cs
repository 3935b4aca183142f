namespace Tessra.GameOps;

/// <summary>One analytics or attribution service behind the hub; each decides what it forwards and how it waits.</summary>
public interface IAnalyticsAgent
{
    /// <summary>User-acquisition (attribution) agents get the UA events and none of the events meant for the others.</summary>
    bool IsUAAgent { get; }

    void LogEvent(string eventName);

    /// <summary>Values are strings, integers or floating-point numbers, in the map's order.</summary>
    void LogEventWithParameters(string eventName, OrderedDictionary<string, object?> parameters);

    void LogLoyalUser();

    void LogShowBannerAd();

    void LogShowInterstitialAd();

    void LogBannerAdClicked(string adUnitId, string adNetwork);

    void LogInterstitialAdClicked(string adUnitId, string adNetwork);

    void LogCompleteRewardedAd(string adUnitId, string adNetwork);
}
