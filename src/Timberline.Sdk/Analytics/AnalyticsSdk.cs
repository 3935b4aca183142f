using Timberline.Engine;

namespace Timberline.Sdk.Analytics;

/// <summary>
/// The analytics stand-ins of one run: app services, analytics, crash reporter, attribution and the second
/// analytics service, sharing options, a redactor and the data folder.
/// </summary>
public sealed class AnalyticsSdk
{
    private static readonly object _currentGate = new();
    private static AnalyticsSdk? _current;
    private static EngineHost? _currentHost;

    public AnalyticsSdk(AnalyticsSdkOptions? options = null)
    {
        Options = options ?? new AnalyticsSdkOptions();
        AppServices = new AppServices(this);
        Analytics = new AnalyticsService(this);
        Crashes = new CrashReporter(this);
        Attribution = new AttributionService(this);
        SecondAnalytics = new SecondAnalyticsService(this);
    }

    /// <summary>
    /// The stand-ins of the running host. Set it before the game starts to configure them (tests give a hook or a
    /// folder); a new host gets a fresh default set that writes no files.
    /// </summary>
    public static AnalyticsSdk Current
    {
        get
        {
            lock (_currentGate)
            {
                EngineHost? host = EngineHost.HasCurrent ? EngineHost.Current : null;
                if (_current == null || _currentHost != host)
                {
                    _current?.Crashes.Uninstall();
                    _current = new AnalyticsSdk();
                    _currentHost = host;
                }

                return _current;
            }
        }

        set
        {
            lock (_currentGate)
            {
                if (_current != value)
                {
                    _current?.Crashes.Uninstall();
                }

                _current = value;
                _currentHost = EngineHost.HasCurrent ? EngineHost.Current : null;
            }
        }
    }

    public AnalyticsSdkOptions Options { get; }

    public SecretRedactor Redactor { get; } = new();

    public AppServices AppServices { get; }

    public AnalyticsService Analytics { get; }

    public CrashReporter Crashes { get; }

    public AttributionService Attribution { get; }

    public SecondAnalyticsService SecondAnalytics { get; }

    internal DateTime UtcNow()
    {
        IClock? clock = Options.Clock ?? (EngineHost.HasCurrent ? EngineHost.Current.Clock : null);
        return clock?.UtcNow ?? new SystemClock().UtcNow;
    }
}
