using Tessra.GameOps;
using Timberline.Sdk;
using Timberline.Sdk.Ads;
using Timberline.Sdk.Analytics;
using Timberline.Sdk.RemoteConfig;
using Timberline.Tests.Analytics;

namespace Timberline.Tests.Ops;

/// <summary>
/// The whole ops layer on a headless host: a manual clock, the shipped app_configs (or a text the test gives),
/// the house-ad network on manual delivery, a scripted remote-values source, an in-process HTTP hook for the game
/// service and fresh analytics stand-ins. Every frame first lets the ad network deliver what fell due, then waits
/// for any request on the wire, then runs the engine's frame.
/// </summary>
internal sealed class TessraAppFixture : IDisposable
{
    public const float DT = 1f / 60f;
    public const string REGISTERED = "{\"success\":true,\"result\":{\"tessra_id\":\"user-42\"}}";

    private readonly string? _overrideFolder;

    public TessraAppFixture(string? appConfigs = null, Func<HttpHookRequest, HttpResponseMessage?>? answer = null, DateTime? utcNow = null, TimeSpan? localOffset = null)
    {
        Clock = new ManualClock(utcNow ?? new DateTime(2026, 3, 5, 10, 0, 0, DateTimeKind.Utc), localOffset);
        Settings = new MemorySettingsStore();
        Http = new HttpHook(answer ?? (_ => HttpHook.Respond(200, REGISTERED)));
        var resources = new TextResources();
        resources.RegisterAssembly(typeof(TessraApp).Assembly);
        if (appConfigs != null)
        {
            _overrideFolder = Path.Combine(Path.GetTempPath(), "timberline-configs-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_overrideFolder);
            File.WriteAllText(Path.Combine(_overrideFolder, AppConfigs.RESOURCE_NAME), appConfigs);
            resources.OverrideFolder = _overrideFolder;
        }

        Host = new HeadlessStage { Seed = 3, Clock = Clock, Settings = Settings, Http = Http, Resources = resources, Device = new DeviceOptions { Reachability = () => Online } }.Host();
        Host.Use(new HouseAdNetwork(new HouseAdNetworkOptions
        {
            Delivery = Delivery,
            Random = new RandomSource(5),
            InitializeDelay = TimeSpan.FromSeconds(0.3),
        }));
        RemoteValues = new ScriptedRemoteConfigSource().RespondAlways(() => RemoteFetchResponse.Ok("{\"MAX_banner_ad_id\":\"remote_banner\"}"));
        Host.Use(RemoteConfigClient.ForHost(Host, RemoteValues));
        Sdk = new AnalyticsSdk(new AnalyticsSdkOptions { DependencyCheckSeconds = 0.5f, TrackerName = "" });
        Host.Use(Sdk);
    }

    public EngineHost Host { get; }

    public ManualClock Clock { get; }

    public MemorySettingsStore Settings { get; }

    public HttpHook Http { get; }

    public ManualAdDelivery Delivery { get; } = new();

    public ScriptedRemoteConfigSource RemoteValues { get; }

    public AnalyticsSdk Sdk { get; }

    public bool Online { get; set; } = true;

    public AppService App => Host.Services.App;

    public TessraApp Tessra { get; private set; } = null!;

    /// <summary>One agent of each kind added after the default ones, to see what the hub sends.</summary>
    public RecordingAgent UA { get; } = new(isUAAgent: true);

    public RecordingAgent Other { get; } = new(isUAAgent: false);

    public static string ShippedConfigs()
    {
        var resources = new TextResources();
        resources.RegisterAssembly(typeof(TessraApp).Assembly);
        return resources.LoadText(AppConfigs.RESOURCE_NAME)!;
    }

    /// <summary>The shipped text with one line replaced (or removed, with an empty replacement).</summary>
    public static string ShippedWith(string keyPrefix, string replacement) =>
        string.Join("\n", ShippedConfigs().Split('\n').Select(l => l.StartsWith(keyPrefix, StringComparison.Ordinal) ? replacement : l));

    public TessraApp Create()
    {
        Tessra = new SceneObject(Host, TessraApp.OBJECT_NAME).AddComponent<TessraApp>();
        Tessra.AnalyticsManager?.AddAgent(UA);
        Tessra.AnalyticsManager?.AddAgent(Other);
        return Tessra;
    }

    public void Frame(float dt = DT)
    {
        Delivery.Advance(dt);
        if (!SpinWait.SpinUntil(() => Host.Services.Http.InFlight == 0, TimeSpan.FromSeconds(20)))
        {
            Assert.Fail("An in-process request did not end in time.");
        }

        Host.Tick(dt);
    }

    public void Frames(int count, float dt = DT)
    {
        for (int i = 0; i < count; i++)
        {
            Frame(dt);
        }
    }

    /// <summary>Runs frames of one length until the monitor's window (1 s in the shipped text) has closed.</summary>
    public void RunUntilWindowEnds(TessraApp app, float dt)
    {
        for (int i = 0; i < 10_000 && app.AverageFPS == 0; i++)
        {
            Frame(dt);
        }
    }

    public void RunSeconds(double seconds) => Frames((int)Math.Ceiling(seconds / DT));

    public void RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        for (int i = 0; i < maxSeconds / DT; i++)
        {
            if (condition())
            {
                return;
            }

            Frame();
        }

        Assert.Fail($"The condition did not hold within {maxSeconds} s.");
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_overrideFolder != null)
        {
            Directory.Delete(_overrideFolder, recursive: true);
        }
    }
}
