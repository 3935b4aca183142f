using Timberline.Engine;

namespace Timberline.Sdk.Analytics;

/// <summary>
/// The analytics stand-ins of one run: app services, analytics, crash reporter, attribution and the second
/// analytics service, sharing options, a redactor and the data folder.
/// </summary>
public sealed class AnalyticsSdk : IHostedStandIn, IDisposable
{
    private static readonly SystemClock _systemClock = new();


    public AnalyticsSdk(AnalyticsSdkOptions? options = null)
    {
        Options = options ?? new AnalyticsSdkOptions();
        AppServices = new AppServices(this);
        Analytics = new AnalyticsService(this);
        Crashes = new CrashReporter(this);
        Attribution = new AttributionService(this);
        SecondAnalytics = new SecondAnalyticsService(this);
    }

    public AnalyticsSdkOptions Options { get; }

    public SecretRedactor Redactor { get; } = new();

    public AppServices AppServices { get; }

    public AnalyticsService Analytics { get; }

    public CrashReporter Crashes { get; }

    public AttributionService Attribution { get; }

    public SecondAnalyticsService SecondAnalytics { get; }

    /// <summary>The host whose clock, routines and main thread the stand-ins use, once it has been given one.</summary>
    public EngineHost? Host { get; private set; }

    public void Attach(EngineHost host) => Host = host;

    /// <summary>Lets go of the crash reporter's handler.</summary>
    public void Dispose() => Crashes.Uninstall();

    internal DateTime UtcNow() => (Options.Clock ?? Host?.Clock ?? _systemClock).UtcNow;
}
