using System.Collections;
using System.Globalization;
using Timberline.Sdk;
using Timberline.Sdk.Analytics;

namespace Tessra.GameOps;

/// <summary>
/// Sends the events that have an attribution token to the attribution service; names without a token are dropped.
/// Until the service has started, prepared events wait in a queue (without their parameters) and go out in order.
/// </summary>
public sealed class AdjustAnalyticsAgent : UAAnalyticsAgent
{
    private const string TAG = "[Analytics][Adjust] ";

    private readonly Dictionary<string, string> _eventTokens = new(StringComparer.Ordinal);
    private readonly List<AttributionEvent> _pendingEvents = [];
    private readonly IMainAppService _appService;

    /// <param name="adjustAppToken">Not used here: the app starts the service itself.</param>
    public AdjustAnalyticsAgent(string adjustAppToken, IReadOnlyList<string> eventNames, IReadOnlyList<string> eventTokens, IMainAppService appService)
    {
        _appService = appService;
        if (eventNames.Count != eventTokens.Count)
        {
            Log.Error($"{TAG}{eventNames.Count} event names but {eventTokens.Count} event tokens; only the pairs that match up are used");
        }

        int pairs = Math.Min(eventNames.Count, eventTokens.Count);
        for (int i = 0; i < pairs; i++)
        {
            if (!_eventTokens.TryAdd(eventNames[i], eventTokens[i]))
            {
                Log.Error($"{TAG}Event name \"{eventNames[i]}\" given twice; the first token is kept");
            }
        }

        _appService.StartRoutine(WaitForReady());
    }

    public int PendingEventCount => _pendingEvents.Count;

    public override void LogEvent(string eventName)
    {
        if (Prepare(eventName) is { } prepared)
        {
            Send(prepared);
        }
    }

    public override void LogEventWithParameters(string eventName, OrderedDictionary<string, object?> parameters)
    {
        if (Prepare(eventName) is not { } prepared)
        {
            return;
        }

        if (_appService.IsAdjustReady)
        {
            foreach ((string key, object? value) in parameters)
            {
                prepared.AddCallbackParameter(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
            }
        }

        Send(prepared);
    }

    private AttributionEvent? Prepare(string eventName) =>
        eventName != null && _eventTokens.TryGetValue(eventName, out string? token) ? new AttributionEvent(token) : null;

    private void Send(AttributionEvent prepared)
    {
        if (!_appService.IsAdjustReady)
        {
            _pendingEvents.Add(prepared);
            return;
        }

        // Readiness may come between two frames: what waited goes first, so the order is kept.
        SendPending();
        Track(prepared);
    }

    private IEnumerator WaitForReady()
    {
        while (!_appService.IsAdjustReady)
        {
            yield return null;
        }

        SendPending();
    }

    private void SendPending()
    {
        if (_pendingEvents.Count == 0)
        {
            return;
        }

        AttributionEvent[] pending = [.. _pendingEvents];
        _pendingEvents.Clear();
        foreach (AttributionEvent e in pending)
        {
            Track(e);
        }
    }

    private void Track(AttributionEvent e) =>
        SdkGuard.Run(TAG, "Track event", () => _appService.Host.AnalyticsSdk().Attribution.TrackEvent(e));
}
