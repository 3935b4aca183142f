/*
 * Records what the hub tells an agent, so tests can compare whole sequences of calls. Every call
 * adds a line to Calls, and events with parameters also go to ParameterEvents.
 */
using Tessra.GameOps;

namespace Timberline.Tests.Analytics;

/// <summary>An agent that writes down every call the hub makes, as "Operation:name" lines.</summary>
internal sealed class RecordingAgent(bool isUAAgent) : IAnalyticsAgent
{
    public List<string> Calls { get; } = [];

    public List<(string Name, OrderedDictionary<string, object?> Parameters)> ParameterEvents { get; } = [];

    public bool IsUAAgent { get; } = isUAAgent;

    /// <summary>The names of plain and parameter events, in order.</summary>
    public IEnumerable<string> EventNames => Calls.Where(c => c.StartsWith("Event:", StringComparison.Ordinal)).Select(c => c[6..]);

    /// <summary>
    /// EventNames finds events by this prefix and cuts off its six characters, so both must change
    /// together.
    /// </summary>
    public void LogEvent(string eventName) => Calls.Add("Event:" + eventName);

    public void LogEventWithParameters(string eventName, OrderedDictionary<string, object?> parameters)
    {
        Calls.Add("Event:" + eventName);
        // Keeps the caller's dictionary itself, not a copy, so later changes to it would show
        // here.
        ParameterEvents.Add((eventName, parameters));
    }

    public void LogLoyalUser() => Calls.Add("LoyalUser");

    public void LogShowBannerAd() => Calls.Add("ShowBanner");

    public void LogShowInterstitialAd() => Calls.Add("ShowInterstitial");

    public void LogBannerAdClicked(string adUnitId, string adNetwork) => Calls.Add("BannerClicked");

    /// <summary>
    /// Unit and network are not recorded, so tests can check only that the click arrived.
    /// </summary>
    public void LogInterstitialAdClicked(string adUnitId, string adNetwork) => Calls.Add("InterstitialClicked");

    public void LogCompleteRewardedAd(string adUnitId, string adNetwork) => Calls.Add("CompleteRewarded");
}
