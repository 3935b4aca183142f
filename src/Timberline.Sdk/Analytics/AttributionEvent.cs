namespace Timberline.Sdk.Analytics;

/// <summary>An event prepared for the attribution service: its token and callback parameters in order.</summary>
public sealed class AttributionEvent
{
    private readonly List<KeyValuePair<string, string>> _callbackParameters = [];

    public AttributionEvent(string eventToken)
    {
        EventToken = eventToken;
    }

    public string EventToken { get; }

    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters;

    public void AddCallbackParameter(string key, string value) => _callbackParameters.Add(new(key, value ?? string.Empty));
}
