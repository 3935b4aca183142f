/*
 * Exercises HouseAdNetwork, a simulated ad network, on its own and once behind MAXAdManager. A
 * test builds the network with chosen options, subscribes to its events, asks for a load or a
 * show, and then moves time on. Time comes from real threads with host ticks, from a frame-exact
 * host, or from a ManualAdDelivery, which holds callbacks back until Advance or RunDue is called.
 * With manual delivery a load therefore has to be delivered before its ad can be shown.
 */
using Tessra.GameOps;
using Timberline.Sdk;
using Timberline.Sdk.Ads;

namespace Timberline.Tests.Ops;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class HouseAdNetworkTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CallbacksArriveOnAnotherThreadAndTheRecordsChangeOnTheMainThread()
    {
        // No Delivery is given, so the answer comes from another thread in real time; zero delays
        // and a fill rate of 1 leave only thread scheduling to wait for.
        var network = new HouseAdNetwork(new HouseAdNetworkOptions
        {
            InitializeDelay = TimeSpan.Zero,
            MinLoadDelay = TimeSpan.Zero,
            MaxLoadDelay = TimeSpan.Zero,
            FillRate = 1,
            Random = new RandomSource(3),
        });
        var app = new TestAppService(_host);
        var listener = new RecordingAdListener(_host.Time);
        using var loaded = new ManualResetEventSlim();
        listener.Called += call =>
        {
            // This handler runs on the network's thread, so it signals through an event that the
            // test thread can wait on.
            if (call.StartsWith(nameof(IAdEventsListener.OnInterstitialAdLoaded), StringComparison.Ordinal))
            {
                loaded.Set();
            }
        };
        var ads = new MAXAdManager("k", null, false, false, "b", "i", app, false, network) { AdEventsListener = listener };
        ads.RequestInterstitial(autoRetry: false);

        // Real threads: the frames go on until the network has answered, with a generous bound.
        for (int i = 0; i < 5000 && !loaded.IsSet; i++)
        {
            _host.Tick(0.016f);
            loaded.Wait(2);
        }

        Assert.True(loaded.IsSet);
        int mainThread = Environment.CurrentManagedThreadId;
        var loadedEntry = listener.Entries.Single(e => e.Call.StartsWith(nameof(IAdEventsListener.OnInterstitialAdLoaded), StringComparison.Ordinal));
        Assert.NotEqual(mainThread, loadedEntry.Thread);
        // The listener is told straight from the network's thread, while the manager's record
        // waits for a frame, so the two disagree at this point.
        Assert.False(ads.IsInterstitialAdLoaded);

        // The record follows on a later frame, once the handler's main-thread action has been queued.
        for (int i = 0; i < 5000 && !ads.IsInterstitialAdLoaded; i++)
        {
            _host.Tick(0.016f);
            Thread.Yield();
        }

        Assert.True(ads.IsInterstitialAdLoaded);
    }

    [Fact]
    public void InAFrameExactRunCallbacksComeOnTheMainThreadAtTheFrameTheirDelayEnds()
    {
        using EngineHost host = new HeadlessStage { Seed = 9, FrameExact = true }.Host();
        HouseAdNetwork network = host.Use(new HouseAdNetwork(new HouseAdNetworkOptions { InitializeDelay = TimeSpan.FromSeconds(0.5) }));
        var seen = new List<(long Frame, int Thread)>();
        network.OnSdkInitializedEvent += () => seen.Add((host.Time.FrameCount, Environment.CurrentManagedThreadId));

        network.InitializeSdk();
        // Twenty frames cover two seconds, four times the delay, so a second initialized event
        // would show up as an extra entry.
        for (int i = 0; i < 20; i++)
        {
            host.Tick(0.1f);
        }

        // Half a second of 0.1 s frames: the fifth frame, on this thread, every time.
        Assert.Equal([(5L, Environment.CurrentManagedThreadId)], seen);
    }

    [Fact]
    public void TheFillRateDecidesHowManyLoadsSucceed()
    {
        var delivery = new ManualAdDelivery();
        var network = new HouseAdNetwork(new HouseAdNetworkOptions
        {
            Delivery = delivery,
            FillRate = 0.3,
            Random = new RandomSource(11),
            FailureMessages = ["No fill", "Ad server timed out"],
        });
        int filled = 0;
        var failures = new HashSet<string>();
        network.OnInterstitialLoadedEvent += (_, _) => filled++;
        network.OnInterstitialLoadFailedEvent += (_, e) => failures.Add(e.Message);
        for (int i = 0; i < 1000; i++)
        {
            // A different id per load keeps a load from depending on the state an earlier one left
            // behind.
            network.LoadInterstitial("unit-" + i);
        }

        delivery.Advance(10);

        // The expected count is 1000 x 0.3 = 300 with a standard deviation of about 14.5, so a
        // margin of 60 is some four deviations.
        Assert.InRange(filled, 240, 360);
        // A HashSet promises no order, so the messages are sorted before they are compared.
        Assert.Equal(["Ad server timed out", "No fill"], failures.Order());
    }

    [Fact]
    public void LoadsTakeTheirDelayAndReportANetworkAndARevenue()
    {
        var delivery = new ManualAdDelivery();
        var network = new HouseAdNetwork(new HouseAdNetworkOptions
        {
            Delivery = delivery,
            FillRate = 1,
            MinLoadDelay = TimeSpan.FromSeconds(1),
            MaxLoadDelay = TimeSpan.FromSeconds(2),
            Random = new RandomSource(5),
        });
        AdInfo? info = null;
        network.OnRewardedAdLoadedEvent += (_, i) => info = i;
        network.LoadRewardedAd("r");

        // The first step stops at 0.99 s, short of the one-second minimum; the second brings the
        // total to 2.01 s, past the maximum, so whatever delay was drawn has ended.
        delivery.Advance(0.99);
        Assert.Null(info);
        delivery.Advance(1.02);

        Assert.NotNull(info);
        Assert.Contains(info.NetworkName, network.Options.NetworkNames);
        Assert.InRange(info.Revenue, 0.008, 0.04);
        Assert.True(network.IsRewardedAdReady("r"));
        Assert.NotNull(info.Creative);
    }

    [Fact]
    public void ATestDeviceAlwaysGetsALabelledTestAd()
    {
        var delivery = new ManualAdDelivery();
        var network = new HouseAdNetwork(new HouseAdNetworkOptions
        {
            Delivery = delivery,
            FillRate = 0,
            DeviceAdvertisingId = "this-device",
            Random = new RandomSource(5),
        });
        // At a fill rate of 0 an ordinary load would fail, so the ad can only come from this
        // device's id being in the list.
        network.SetTestDeviceAdvertisingIdentifiers(["other", "this-device"]);
        AdInfo? info = null;
        network.OnInterstitialLoadedEvent += (_, i) => info = i;
        network.LoadInterstitial("i");
        delivery.Advance(5);

        Assert.True(info?.Creative?.IsTestAd);
    }

    [Fact]
    public void AnInterstitialClosesOnlyAfterItsCountdownAndAReloadIsNeededAfterwards()
    {
        var delivery = new ManualAdDelivery();
        var network = new HouseAdNetwork(new HouseAdNetworkOptions
        {
            Delivery = delivery,
            Hook = new AdNetworkScript().ExpectLoad(AdLoadAnswer.Fill()).ExpectShow(AdShowAnswer.Display),
            InterstitialCountdownSeconds = 5,
        });
        // A presenter that does nothing leaves the session's clock to the test.
        network.Presenter = new NullPresenter();
        var events = new List<string>();
        network.OnInterstitialDisplayedEvent += (_, _) => events.Add("displayed");
        network.OnInterstitialHiddenEvent += (_, _) => events.Add("hidden");
        network.LoadInterstitial("i");
        delivery.RunDue();
        network.SetMuted(true);
        network.ShowInterstitial("i");
        FullscreenAdSession session = network.ActiveSession!;

        Assert.True(session.Muted);
        // 4.9 s is short of the 5 s countdown, so Close is refused; 0.2 s more makes 5.1 s and it
        // is accepted.
        session.Advance(4.9f);
        Assert.False(session.Close());
        session.Advance(0.2f);
        Assert.True(session.Close());
        delivery.RunDue();

        Assert.Equal(["displayed", "hidden"], events);
        Assert.Null(network.ActiveSession);
        Assert.False(network.IsInterstitialReady("i"));
        // Showing uses the ad up: the unit goes back to Idle, while its fill count keeps the one
        // successful load.
        Assert.Contains(network.GetAdUnitStatuses(), s => s.AdUnitId == "i" && s.State == AdUnitState.Idle && s.Fills == 1);
    }

    [Fact]
    public void AStrictScriptRefusesWhatItDidNotExpect()
    {
        var script = new AdNetworkScript().ExpectLoad(AdLoadAnswer.Fill(), "a");
        var network = new HouseAdNetwork(new HouseAdNetworkOptions { Delivery = new ManualAdDelivery(), Hook = script });

        Assert.Throws<UnexpectedAdCallException>(() => network.LoadInterstitial("b"));
        // The refusal is thrown at the call and also remembered, so code that swallows the
        // exception still fails this later check.
        Assert.Throws<UnexpectedAdCallException>(script.AssertNoUnexpectedCalls);
    }

    private sealed class NullPresenter : IAdPresenter
    {
        public void PresentFullscreen(FullscreenAdSession session)
        {
        }

        public void PresentDebugger(HouseAdNetwork network)
        {
        }
    }
}
