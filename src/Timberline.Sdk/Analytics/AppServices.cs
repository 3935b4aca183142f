using System.Collections;
using Timberline.Engine;

namespace Timberline.Sdk.Analytics;

/// <summary>The app-services SDK: the dependency check that must report available before the others are used.</summary>
public sealed class AppServices : SdkStandIn
{
    public const string SERVICE = "app_services";

    private readonly AnalyticsSdk _sdk;

    internal AppServices(AnalyticsSdk sdk)
        : base(sdk, SERVICE, "app_services.jsonl", SERVICE)
    {
        _sdk = sdk;
    }

    public DependencyStatus? LastResult { get; private set; }

    public string LogLevel { get; private set; } = "Info";

    /// <summary>
    /// Checks the dependencies; <paramref name="completed"/> runs on the main thread after the configured delay of
    /// unscaled time. A failing hook makes the answer <see cref="DependencyStatus.UnavailableOther"/>.
    /// </summary>
    public void CheckAndFixDependencies(Action<DependencyStatus> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        DependencyStatus status = Ask("check_dependencies").Fails ? DependencyStatus.UnavailableOther : _sdk.Options.DependencyResult;
        EngineHost host = _sdk.Host ?? throw new InvalidOperationException("The app services answer on a host's main thread; give the stand-ins to one first.");
        host.Routines.Start(null, Check(status, completed));
    }

    public void SetLogLevel(string level)
    {
        Gate("set_log_level");
        LogLevel = level;
        File.Write("set_log_level", w => w.WriteString("level", level));
    }

    private IEnumerator Check(DependencyStatus status, Action<DependencyStatus> completed)
    {
        yield return new WaitForSecondsRealtime(_sdk.Options.DependencyCheckSeconds);
        LastResult = status;
        File.Write("check_dependencies", w => w.WriteString("result", status.ToString()));
        completed(status);
    }
}
