/*
 * Records how the second analytics service was started and appends one "start" line to its own
 * JSON-lines file. Start first passes the inherited gate, then registers the key with the shared
 * redactor, keeps the settings in properties and writes the line.
 */
namespace Timberline.Sdk.Analytics;

/// <summary>The second analytics SDK, of which the game only ever starts the session tracking.</summary>
public sealed class SecondAnalyticsService : SdkStandIn
{
    public const string SERVICE = "second_analytics";

    private readonly AnalyticsSdk _sdk;

    internal SecondAnalyticsService(AnalyticsSdk sdk)
        : base(sdk, SERVICE, "second_analytics.jsonl", SERVICE)
    {
        _sdk = sdk;
    }

    public int StartCount { get; private set; }

    public long ContinueSessionMillis { get; private set; }

    public bool CrashReporting { get; private set; }

    public bool Logging { get; private set; }

    public SecondAnalyticsLogLevel LogLevel { get; private set; }

    /// <summary>Starts the service; the API key is a credential and is never written out.</summary>
    public void Start(string apiKey, long continueSessionMillis, bool crashReporting, bool logging, SecondAnalyticsLogLevel logLevel)
    {
        // Must come first: when the hook says fail, this throws and neither the count, the
        // settings nor the file change.
        Gate("start");
        // Registered before the write below, so that line is already masked.
        _sdk.Redactor.Add(apiKey);
        StartCount++;
        ContinueSessionMillis = continueSessionMillis;
        CrashReporting = crashReporting;
        Logging = logging;
        LogLevel = logLevel;
        File.Write("start", w =>
        {
            w.WriteNumber("continue_session_millis", continueSessionMillis);
            w.WriteBoolean("crash_reporting", crashReporting);
            w.WriteBoolean("logging", logging);
            w.WriteString("log_level", logLevel.ToString());
            // Only whether a key was given is written: null or empty gives false.
            w.WriteBoolean("api_key_set", !string.IsNullOrEmpty(apiKey));
        });
    }
}
