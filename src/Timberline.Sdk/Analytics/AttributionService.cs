using System.Diagnostics.CodeAnalysis;
using Timberline.Engine;

namespace Timberline.Sdk.Analytics;

/// <summary>
/// The attribution SDK: started once with a config, then tracks events by token with their callback parameters.
/// After the start it reports the configured attribution from a thread-pool thread, as the real service does once
/// its servers answer.
/// </summary>
public sealed class AttributionService : SdkStandIn
{
    public const string SERVICE = "attribution";

    private readonly AnalyticsSdk _sdk;
    private readonly BoundedList<AttributionEvent> _tracked;
    private AttributionConfig? _config;

    internal AttributionService(AnalyticsSdk sdk)
        : base(sdk, SERVICE, "attribution_events.jsonl", SERVICE)
    {
        _sdk = sdk;
        _tracked = new BoundedList<AttributionEvent>(sdk.Options.RecordLimit);
    }

    public bool IsStarted => _config != null;

    public AttributionConfig? Config => _config;

    public IReadOnlyList<AttributionEvent> TrackedEvents => _tracked.ToList();

    /// <returns>The attribution callback's task, so that a test can wait for it; null when none is reported.</returns>
    public Task? Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Gate("start");
        if (_config != null)
        {
            Log.Warning("[Attribution] Already started; the second start is ignored");
            return null;
        }

        _config = config;
        _sdk.Redactor.Add(config.AppToken);
        File.Write("start", w =>
        {
            w.WriteString("environment", config.Environment.ToString());
            w.WriteNumber("log_level", config.LogLevel);
            w.WriteBoolean("allow_suppress_log_level", config.AllowSuppressLogLevel);
            w.WriteBoolean("send_in_background", config.SendInBackground);
            w.WriteBoolean("app_token_set", !string.IsNullOrEmpty(config.AppToken));
        });
        return _sdk.Options.TrackerName.Length > 0 ? RaiseAttribution(new AttributionRecord(_sdk.Options.TrackerName)) : null;
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        Gate("track_event");
        if (_config == null)
        {
            Log.Warning($"[Attribution] Event {attributionEvent.EventToken} tracked before the start is dropped");
            return;
        }

        _tracked.Add(attributionEvent);
        File.Write("track_event", w =>
        {
            w.WriteString("token", attributionEvent.EventToken);
            w.WriteStartObject("callback_params");
            foreach ((string key, string value) in attributionEvent.CallbackParameters)
            {
                w.WriteString(key, value);
            }

            w.WriteEndObject();
        });
    }

    /// <summary>Reports an attribution to the started config's callback from a thread-pool thread.</summary>
    [SuppressMessage("ApiDesign", "RS0030", Justification = "The attribution callback arrives on another thread, as the real service's does")]
    public Task RaiseAttribution(AttributionRecord attribution)
    {
        Action<AttributionRecord>? callback = _config?.AttributionChanged;
        if (callback == null)
        {
            return Task.CompletedTask;
        }

        void Raise()
        {
            File.Write("attribution_changed", w => w.WriteString("tracker_name", attribution.TrackerName));
            try
            {
                callback(attribution);
            }
            catch (Exception e)
            {
                Log.Error($"[Attribution] {e.GetType().Name} in the attribution callback: {e.Message}");
            }
        }

        // A frame-exact run has it arrive in frame order instead.
        if (_sdk.Host is { Services.FrameExact: true } host)
        {
            host.RunOnMainThread(Raise);
            return Task.CompletedTask;
        }

        return Task.Run(Raise);
    }
}
