using Tessra.GameOps;
using Timberline.Sdk;
using Timberline.Sdk.Analytics;
using Timberline.Tests.Ops;

namespace Timberline.Tests.Analytics;

/// <summary>
/// A headless host on a manual clock with fresh analytics stand-ins, a fake app service, and a hub with one UA and
/// one other recording agent. <see cref="Relaunch"/> builds a new hub over the same settings, like a restart.
/// </summary>
internal sealed class AnalyticsFixture : IDisposable
{
    public const int SESSION_TIMEOUT = 30;
    public static readonly DateTime Install = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    public AnalyticsFixture(AnalyticsSdkOptions? sdkOptions = null, DateTime? utcNow = null, DeviceOptions? device = null)
    {
        Clock = new ManualClock(utcNow ?? Install);
        Settings = new MemorySettingsStore();
        Host = new HeadlessStage { Clock = Clock, Settings = Settings, Device = device }.Host();
        Sdk = new AnalyticsSdk(sdkOptions);
        Host.Use(Sdk);
        Relaunch(start: false);
    }

    public EngineHost Host { get; }

    public ManualClock Clock { get; }

    public MemorySettingsStore Settings { get; }

    public AnalyticsSdk Sdk { get; }

    public TestAppService App { get; private set; } = null!;

    public AnalyticsManager Hub { get; private set; } = null!;

    public RecordingAgent UA { get; private set; } = null!;

    public RecordingAgent Other { get; private set; } = null!;

    public static OrderedDictionary<string, object?> Parameters(params (string Name, object? Value)[] entries)
    {
        var map = new OrderedDictionary<string, object?>();
        foreach ((string name, object? value) in entries)
        {
            map.Add(name, value);
        }

        return map;
    }

    /// <summary>A new app service and hub over the same store; StartTracking unless told not to.</summary>
    public void Relaunch(bool start = true)
    {
        App = TestAppService.Create(Host);
        Hub = new AnalyticsManager(SESSION_TIMEOUT, App);
        UA = new RecordingAgent(isUAAgent: true);
        Other = new RecordingAgent(isUAAgent: false);
        Hub.AddAgent(UA);
        Hub.AddAgent(Other);
        if (start)
        {
            Hub.StartTracking();
        }
    }

    /// <summary>Goes to the background for a while and comes back.</summary>
    public void Background(double seconds)
    {
        App.RaisePause(true);
        Clock.AdvanceSeconds(seconds);
        App.RaisePause(false);
    }

    /// <summary>Quits, stays closed for a while and launches again.</summary>
    public void Restart(double closedSeconds)
    {
        App.RaiseQuit();
        Clock.AdvanceSeconds(closedSeconds);
        Relaunch();
    }

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Host.Tick(1f / 60f);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
