using Tessra.GameOps;
using Timberline.Sdk.Ads;

namespace Timberline.Tests.Ops;

/// <summary>
/// An ad manager on a scripted house network whose callbacks wait for the test's frames: every frame first lets
/// the network deliver what fell due (as its own thread would, between frames), then runs the engine's frame.
/// </summary>
public abstract class AdManagerFixture : IDisposable
{
    public const float DT = 0.1f;
    public const string BANNER = "banner-unit";
    public const string INTERSTITIAL = "interstitial-unit";

    private MAXAdManager? _ads;

    protected AdManagerFixture()
    {
        Host = new EngineHost(EngineServices.ForTests());
        Network = new HouseAdNetwork(new HouseAdNetworkOptions
        {
            Delivery = Delivery,
            Hook = Script,
            Random = new RandomSource(7),
            InitializeDelay = TimeSpan.Zero,
        });
        App = new TestAppService(Host);
        Listener = new RecordingAdListener(Host.Time);
    }

    internal EngineHost Host { get; }

    internal ManualAdDelivery Delivery { get; } = new();

    internal AdNetworkScript Script { get; } = new();

    internal HouseAdNetwork Network { get; }

    internal TestAppService App { get; }

    internal RecordingAdListener Listener { get; }

    internal int InitializedCalls { get; private set; }

    internal MAXAdManager Ads => _ads ??= Create();

    public void Dispose()
    {
        Host.Dispose();
        Script.AssertNoUnexpectedCalls();
    }

    internal MAXAdManager Create(bool enablePadding = false, bool adaptive = false, bool showDebugger = false)
    {
        _ads = new MAXAdManager("sdk-key", () => InitializedCalls++, enablePadding, adaptive, BANNER, INTERSTITIAL, App, showDebugger, Network)
        {
            AdEventsListener = Listener,
        };
        return _ads;
    }

    internal void Frame(float dt = DT)
    {
        Delivery.Advance(dt);
        Host.Tick(dt);
    }

    internal void Frames(int count, float dt = DT)
    {
        for (int i = 0; i < count; i++)
        {
            Frame(dt);
        }
    }

    internal void RunSeconds(double seconds, float dt = DT) => Frames((int)Math.Ceiling(seconds / dt), dt);

    /// <summary>Runs frames until the condition holds; fails after a generous limit.</summary>
    internal void RunUntil(Func<bool> condition, double maxSeconds = 600, float dt = DT)
    {
        for (int i = 0; i < maxSeconds / dt; i++)
        {
            if (condition())
            {
                return;
            }

            Frame(dt);
        }

        Assert.Fail("The condition never held.");
    }

    /// <summary>Initializes the SDK and loads the default interstitial.</summary>
    internal void LoadInterstitial(AdLoadAnswer? answer = null, bool autoRetry = false)
    {
        Script.ExpectLoad(answer ?? AdLoadAnswer.Fill("Birchwood Exchange", 0.02), INTERSTITIAL);
        Ads.RequestInterstitial(autoRetry);
        RunUntil(() => Ads.GetVideoAdInfo(INTERSTITIAL)!.AdState is FullscreenAdState.Loaded or FullscreenAdState.LoadFailed);
    }
}
