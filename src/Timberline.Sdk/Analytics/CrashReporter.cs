namespace Timberline.Sdk.Analytics;

/// <summary>
/// The crash reporter: remembers the user id and writes every unhandled exception of the process (and any
/// exception recorded on purpose) as a report line. Messages pass the redactor like every other line.
/// </summary>
public sealed class CrashReporter : SdkStandIn
{
    public const string SERVICE = "crash_reporter";

    private readonly SecretRedactor _redactor;
    private readonly BoundedList<CrashReport> _reports;
    private UnhandledExceptionEventHandler? _handler;

    internal CrashReporter(AnalyticsSdk sdk)
        : base(sdk, SERVICE, "crash_reports.jsonl", "crash")
    {
        _redactor = sdk.Redactor;
        _reports = new BoundedList<CrashReport>(sdk.Options.RecordLimit);
    }

    public string UserId { get; private set; } = string.Empty;

    public bool IsInstalled => _handler != null;

    public IReadOnlyList<CrashReport> Reports => _reports.ToList();

    public void SetUserId(string userId)
    {
        Gate("set_user_id");
        UserId = userId ?? string.Empty;
        File.Write("set_user_id", w => w.WriteString("user_id", UserId));
    }

    /// <summary>Starts reporting the process's unhandled exceptions; a second call does nothing.</summary>
    public void Install()
    {
        Gate("install");
        if (_handler != null)
        {
            return;
        }

        _handler = (_, e) => Report(e.ExceptionObject as Exception, fatal: true);
        AppDomain.CurrentDomain.UnhandledException += _handler;
    }

    public void Uninstall()
    {
        if (_handler != null)
        {
            AppDomain.CurrentDomain.UnhandledException -= _handler;
            _handler = null;
        }
    }

    /// <summary>Writes a non-fatal report of a caught exception.</summary>
    public void RecordException(Exception exception)
    {
        Gate("record_exception");
        Report(exception, fatal: false);
    }

    private void Report(Exception? exception, bool fatal)
    {
        var report = new CrashReport(
            UserId,
            exception?.GetType().FullName ?? "unknown",
            _redactor.Redact(exception?.Message ?? string.Empty),
            _redactor.Redact(exception?.ToString() ?? string.Empty),
            fatal);
        _reports.Add(report);
        File.Write(fatal ? "crash" : "non_fatal", w =>
        {
            w.WriteString("user_id", report.UserId);
            w.WriteString("type", report.ExceptionType);
            w.WriteString("message", report.Message);
            w.WriteString("stack", report.StackTrace);
        });
    }
}
