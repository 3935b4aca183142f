/*
 * Turns ad and loyalty calls into named events through the abstract LogEvent, so a subclass
 * supplies the sending and may override any mapping.
 */
namespace Tessra.GameOps;

/// <summary>A user-acquisition agent: the ad and loyalty operations become plain named events.</summary>
public abstract class UAAnalyticsAgent : IAnalyticsAgent
{
    public virtual bool IsUAAgent => true;

    public virtual void LogShowBannerAd()
    {
        // Two events per banner: "show_ad" is shared with interstitials and so counts both kinds,
        // while the second name tells them apart.
        LogEvent("show_ad");
        LogEvent("show_banner");
    }

    public virtual void LogShowInterstitialAd()
    {
        LogEvent("show_ad");
        LogEvent("show_interstitial");
    }

    /// <summary>
    /// The ad unit and network are not forwarded; only the event names reach LogEvent.
    /// </summary>
    public virtual void LogBannerAdClicked(string adUnitId, string adNetwork)
    {
        LogEvent("click_ad");
        LogEvent("click_banner_ad");
    }

    public virtual void LogInterstitialAdClicked(string adUnitId, string adNetwork)
    {
        LogEvent("click_ad");
        LogEvent("click_interstitial_ad");
    }

    public virtual void LogCompleteRewardedAd(string adUnitId, string adNetwork) => LogEvent("complete_rewarded_ads");

    public abstract void LogEvent(string eventName);

    public abstract void LogEventWithParameters(string eventName, OrderedDictionary<string, object?> parameters);

    public virtual void LogLoyalUser() => LogEvent("loyal_users");
}
