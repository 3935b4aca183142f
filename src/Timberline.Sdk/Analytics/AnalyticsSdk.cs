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

    /// <summary>Delivers every line to the back end, once started; null while lines only go to the files.</summary>
    public EventCollector? Collector { get; private set; }

    public void Attach(EngineHost host) => Host = host;

    /// <summary>
    /// Starts delivering every line the stand-ins write from now on to the back end, through an outbox in the data
    /// folder; it flushes when the app goes to the background. Null (with the reason logged) without a data folder,
    /// a host, or an address that may carry the credentials; a second call keeps the first collector.
    /// </summary>
    public EventCollector? StartCollector(CollectorOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (Collector != null)
        {
            return Collector;
        }

        if (Options.DataFolder is not { } folder || Host is not { } host)
        {
            Log.Info("[Collector] No data folder for an outbox: events stay in the SDK files");
            return null;
        }

        if (!EventCollector.MayCarryCredentials(options.Url))
        {
            Log.Error("[Collector] Events are not delivered: the collector's address must be https, or http to a loopback address, to carry the credentials");
            return null;
        }

        Redactor.AddBasicCredentials(options.UserName, options.Password);
        Collector = new EventCollector(options, folder.Combine(EventOutbox.FOLDER), Options.Transport ?? host.Services.Http, ReportDropped);
        host.Services.App.Paused += paused =>
        {
            if (paused)
            {
                Collector?.Flush();
            }
        };
        return Collector;
    }

    /// <summary>Lets go of the crash reporter's handler and stops delivery; what was not sent waits in the outbox.</summary>
    public void Dispose()
    {
        Crashes.Uninstall();
        Collector?.Dispose();
    }

    internal DateTime UtcNow() => (Options.Clock ?? Host?.Clock ?? _systemClock).UtcNow;

    // What the outbox had to drop goes to the back end too, as a line of the app services.
    private void ReportDropped(long count)
    {
        Log.Warning($"[Collector] {count} events were dropped before they could be delivered");
        AppServices.File.Write("events_dropped", w => w.WriteNumber("count", count));
    }
}
