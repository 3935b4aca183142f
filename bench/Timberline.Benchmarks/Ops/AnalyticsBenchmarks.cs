using BenchmarkDotNet.Attributes;
using Tessra.GameOps;
using Timberline.Sdk;
using Timberline.Sdk.Analytics;

namespace Timberline.Benchmarks.Ops;

/// <summary>
/// What the ops layer costs a frame: parsing app_configs once at start-up, a typed lookup, and one ad impression
/// through the hub to ready agents (the analytics stand-in writing no file).
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private byte[] _configText = [];
    private AppConfigs _configs = new();
    private EngineHost _host = null!;
    private AnalyticsManager _hub = null!;

    [GlobalSetup]
    public void Setup()
    {
        var resources = new TextResources();
        resources.RegisterAssembly(typeof(AppConfigs).Assembly);
        _configText = resources.LoadBytes(AppConfigs.RESOURCE_NAME)!;
        _configs.Load(_configText);

        _host = new EngineHost(EngineServices.ForTests());
        _host.Use(new AnalyticsSdk(new AnalyticsSdkOptions { RecordLimit = 16 }));
        var app = new SceneObject(_host, "App").AddComponent<ReadyApp>();
        _hub = new AnalyticsManager(30, app);
        _hub.AddAgent(new AdjustAnalyticsAgent(string.Empty, ["show_ad", "show_interstitial"], ["a", "b"], app));
        _hub.AddAgent(new FirebaseAnalyticsAgent(app));
        _host.AnalyticsSdk().Attribution.Start(new AttributionConfig("t", AttributionEnvironment.Sandbox, true));
        _hub.StartTracking();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public bool ParseShippedConfigs() => new AppConfigs().Load(_configText);

    [Benchmark]
    public long TypedLookup() => _configs.GetValue("time_to_next_register", "TGS").LongValue;

    [Benchmark]
    public int InterstitialImpression()
    {
        _hub.LogBIAdImpressionInterstitial("max", "game_over", "house_interstitial", "HouseAds", _hub.InterstitialAdNumber, 0.01f);
        return _hub.InterstitialAdNumber;
    }

    private sealed class ReadyApp : Component, IMainAppService
    {
        public bool IsFirebaseReady => true;

        public bool IsAdjustReady => true;

        public EngineHost Host => SceneObject.Host;

        public void RunOnMainThread(Action action) => Host.RunOnMainThread(action);

        public bool ShouldMuteVideoAd() => false;

        public void SetAppInputActive(bool active)
        {
        }

        public void SubscribeAppPause(AppPaused listener)
        {
        }

        public void SubscribeAppQuit(Action listener)
        {
        }

        public void SubscribeAppDateChanged(Action listener)
        {
        }

        public void ShouldApplyFetchedConfigs()
        {
        }
    }
}
