/*
 * Forwards game events to the analytics SDK, holding them in memory until the app service reports
 * readiness. Both logging methods ask IsReady first; when it answers false they queue the event,
 * otherwise the backlog goes out before the new event does. A routine started by the constructor
 * also flushes once readiness comes, so a backlog does not depend on another event arriving. SDK
 * calls run through SdkGuard, which turns an exception into a logged warning.
 */
using System.Collections;
using System.Globalization;
using Timberline.Sdk;
using Timberline.Sdk.Analytics;

namespace Tessra.GameOps;

/// <summary>
/// Sends every event to the analytics service with typed parameters: whole numbers as 64-bit integers, floats as
/// doubles, anything else as text. Until the app services are ready, events wait in a queue and go out in order.
/// </summary>
public sealed class FirebaseAnalyticsAgent : IAnalyticsAgent
{
    private const string TAG = "[Analytics][Firebase] ";

    /// <summary>
    /// Filled only while the service is not ready; arrival order is the sending order.
    /// </summary>
    private readonly List<EventData> _pendingEvents = [];
    private readonly List<UserProperty> _pendingUserProperties = [];
    private readonly List<SceneData> _pendingSceneNames = [];
    private readonly IMainAppService _appService;

    public FirebaseAnalyticsAgent(IMainAppService appService)
    {
        _appService = appService;
        // The field must be set before this, because the routine reads it on each pass.
        _appService.StartRoutine(WaitForReady());
    }

    public bool IsUAAgent => false;

    /// <summary>
    /// Events being replayed have already left this count, since the list is cleared before sending
    /// starts.
    /// </summary>
    public int PendingEventCount => _pendingEvents.Count;

    public void LogEvent(string eventName)
    {
        if (!IsReady())
        {
            // Null parameters mark a plain event, which SendPending replays through LogEvent.
            _pendingEvents.Add(new EventData(eventName, null));
            return;
        }

        // The SDK is looked up inside the guarded call, so a failure to obtain it is logged as
        // well.
        SdkGuard.Run(TAG, "Log event", () => _appService.Host.AnalyticsSdk().Analytics.LogEvent(eventName));
    }

    public void LogEventWithParameters(string eventName, OrderedDictionary<string, object?> parameters)
    {
        if (!IsReady())
        {
            // The map itself is kept: callers build a new one for every event.
            _pendingEvents.Add(new EventData(eventName, parameters));
            return;
        }

        // Sized to the map and filled in its order, so the typed array matches the caller's
        // sequence.
        AnalyticsParameter[] list = new AnalyticsParameter[parameters.Count];
        int i = 0;
        foreach ((string name, object? value) in parameters)
        {
            list[i++] = ToParameter(name, value);
        }

        SdkGuard.Run(TAG, "Log event", () => _appService.Host.AnalyticsSdk().Analytics.LogEvent(eventName, list));
    }

    /// <summary>
    /// Goes through LogEvent, so it waits in the same queue before readiness.
    /// </summary>
    public void LogLoyalUser() => LogEvent("LoyalUsers");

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

    /// <summary>
    /// The runtime type picks the case. An int 7 or byte 7 widens to a 64-bit 7, and a float 0.5
    /// becomes a double. Unlisted types fall to culture-independent text: true gives "True", a
    /// decimal 1.5 gives "1.5" whatever the device's locale, and null gives an empty string.
    /// </summary>
    internal static AnalyticsParameter ToParameter(string name, object? value) => value switch
    {
        long l => new AnalyticsParameter(name, l),
        int n => new AnalyticsParameter(name, n),
        byte b => new AnalyticsParameter(name, b),
        float f => new AnalyticsParameter(name, f),
        double d => new AnalyticsParameter(name, d),
        _ => new AnalyticsParameter(name, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty),
    };

    // Readiness may come between two frames: until the queue has gone out, new events join it, so the order is kept.
    private bool IsReady()
    {
        if (!_appService.IsFirebaseReady)
        {
            return false;
        }

        // Replayed events come back through this method; they find the list already empty, so the
        // nested call does not send them twice.
        SendPending();
        return true;
    }

    private IEnumerator WaitForReady()
    {
        while (!_appService.IsFirebaseReady)
        {
            // Gives up control until the routine is next resumed, so waiting does not block the
            // game.
            yield return null;
        }

        SendPending();
    }

    private void SendPending()
    {
        if (_pendingEvents.Count > 0)
        {
            // Works on a copy and clears the list first. Replaying calls the logging methods,
            // which may flush again or, if readiness is lost, add to the list; neither disturbs
            // this loop.
            EventData[] events = [.. _pendingEvents];
            _pendingEvents.Clear();
            foreach (EventData e in events)
            {
                if (e.Parameters != null)
                {
                    LogEventWithParameters(e.EventName, e.Parameters);
                }
                else
                {
                    LogEvent(e.EventName);
                }
            }
        }

        if (_pendingUserProperties.Count > 0)
        {
            UserProperty[] properties = [.. _pendingUserProperties];
            _pendingUserProperties.Clear();
            foreach (UserProperty p in properties)
            {
                SdkGuard.Run(TAG, "Set user property", () => _appService.Host.AnalyticsSdk().Analytics.SetUserProperty(p.Name, p.Value));
            }
        }

        if (_pendingSceneNames.Count > 0)
        {
            SceneData[] scenes = [.. _pendingSceneNames];
            _pendingSceneNames.Clear();
            foreach (SceneData s in scenes)
            {
                SdkGuard.Run(TAG, "Set current screen", () => _appService.Host.AnalyticsSdk().Analytics.SetCurrentScreen(s.Name, s.Class));
            }
        }
    }

    private sealed record EventData(string EventName, OrderedDictionary<string, object?>? Parameters);

    private sealed record UserProperty(string Name, string Value);

    private sealed record SceneData(string Name, string Class);
}
