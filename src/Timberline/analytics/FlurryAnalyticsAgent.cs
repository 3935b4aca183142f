/*
 * Starts the second analytics SDK from the constructor unless it is disabled, and accepts the
 * agent calls with empty bodies, so events given to it are dropped.
 */
using Timberline.Sdk.Analytics;

namespace Tessra.GameOps;

/// <summary>Only starts the second analytics service, which tracks sessions by itself; it forwards nothing.</summary>
public sealed class FlurryAnalyticsAgent : IAnalyticsAgent
{
    private readonly bool _flurryDisabled;

    /// <summary>
    /// When disabled is true, neither the key nor the SDK object is used. A failed start is logged
    /// by SdkGuard and the agent is still constructed.
    /// </summary>
    public FlurryAnalyticsAgent(string apiKey, int durationSessionTimeout, bool disabled, AnalyticsSdk sdk)
    {
        _flurryDisabled = disabled;
        if (!_flurryDisabled)
        {
            // The timeout is scaled by 1000, so 10 is passed as 10000; the long factor makes the
            // multiplication 64-bit, so a large int does not overflow.
            SdkGuard.Run("[Analytics][Flurry] ", "Start", () => sdk.SecondAnalytics.Start(
                apiKey, durationSessionTimeout * 1000L, crashReporting: true, logging: true, SecondAnalyticsLogLevel.Warning));
        }
    }

    public bool IsUAAgent => false;

    public void LogEvent(string eventName)
    {
    }

    public void LogEventWithParameters(string eventName, OrderedDictionary<string, object?> parameters)
    {
    }

    public void LogLoyalUser()
    {
    }

    public void LogShowBannerAd()
    {
    }

    public void LogShowInterstitialAd()
    {
    }

    public void LogBannerAdClicked(string adUnitId, string adNetwork)
    {
    }

    public void LogInterstitialAdClicked(string adUnitId, string adNetwork)
    {
    }

    public void LogCompleteRewardedAd(string adUnitId, string adNetwork)
    {
    }
}
