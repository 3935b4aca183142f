namespace Timberline.Sdk.Analytics;

/// <summary>The attribution service's start-up settings. The app token is a credential: it is never written out.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
    {
        AppToken = appToken;
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public string AppToken { get; }

    public AttributionEnvironment Environment { get; }

    public bool AllowSuppressLogLevel { get; }

    public int LogLevel { get; set; }

    public bool SendInBackground { get; set; }

    /// <summary>Called on a thread-pool thread whenever the attribution changes.</summary>
    public Action<AttributionRecord>? AttributionChanged { get; set; }
}
