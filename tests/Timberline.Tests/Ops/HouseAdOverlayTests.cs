/*
 * Checks what a player sees and touches when the house network shows ads: fullscreen views, the
 * banner strip and the mediation debugger. The constructor joins a headless game, a network and an
 * overlay, and records click, hide and reward events as short strings in a shared list. Tests then
 * drive two clocks: the delivery hands out network callbacks, and game frames move the countdowns
 * and let the overlay follow. The script must know of a load or show before it is requested, and
 * Dispose checks that nothing else was asked for.
 */
using System.Numerics;
using Timberline.Sdk.Ads;

namespace Timberline.Tests.Ops;

/// <summary>The house network's screens, driven headlessly through real pointer input.</summary>
[Collection(TestCollections.ALONE)]
public sealed class HouseAdOverlayTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly ManualAdDelivery _delivery = new();
    private readonly AdNetworkScript _script = new();
    private readonly HouseAdNetwork _network;
    private readonly HouseAdOverlay _overlay;
    private readonly List<string> _events = [];

    public HouseAdOverlayTests()
    {
        _network = new HouseAdNetwork(new HouseAdNetworkOptions
        {
            Delivery = _delivery,
            Hook = _script,
            InitializeDelay = TimeSpan.Zero,
            Random = new RandomSource(2),
            InterstitialCountdownSeconds = 5,
            RewardedCountdownSeconds = 15,
        });
        _network.OnInterstitialClickedEvent += (id, _) => _events.Add("clicked " + id);
        _network.OnInterstitialHiddenEvent += (id, _) => _events.Add("hidden " + id);
        _network.OnRewardedAdHiddenEvent += (id, _) => _events.Add("hidden " + id);
        _network.OnRewardedAdReceivedRewardEvent += (id, reward, _) => _events.Add($"reward {reward.Amount} {reward.Label}");
        _network.OnBannerAdClickedEvent += (id, _) => _events.Add("banner clicked " + id);
        _overlay = HouseAdOverlay.Install(_game.Host, _network);
        _network.InitializeSdk();
        // Even with a zero delay, initialization waits for the delivery to run; this call lets the
        // tests start with a ready network.
        _delivery.RunDue();
    }

    public void Dispose()
    {
        // The game goes first so that it is released even when the script check throws.
        _game.Dispose();
        _script.AssertNoUnexpectedCalls();
    }

    [Fact]
    public void AnInterstitialCoversTheGameCountsDownAndClosesByItsButton()
    {
        int gameClicks = 0;
        SceneObject gameButton = _game.CreateUIObject("GameButton");
        gameButton.AddComponent<Image>();
        gameButton.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);
        Show(AdFormat.Interstitial, "inter");
        FullscreenAdView view = _overlay.Fullscreen!;

        // The click lands on the game button's own rectangle, but the advert above takes it, so
        // the count stays at zero.
        _game.Click(gameButton.RectTransform!);
        Assert.Equal(0, gameClicks);
        Assert.False(view.CloseButton.SceneObject.ActiveInHierarchy);

        _game.Click(view.CallToActionButton.RectTransform!);
        _delivery.RunDue();
        Assert.Equal(["clicked inter"], _events);

        // At 60 frames a second this is five seconds, the whole interstitial countdown.
        _game.RunFrames(5 * 60);
        Assert.True(view.CloseButton.SceneObject.ActiveInHierarchy);
        _game.Click(view.CloseButton.RectTransform!);
        _delivery.RunDue();
        // The hidden event comes through the delivery, but removing the view takes game frames.
        _game.RunFrames(2);

        Assert.Equal(["clicked inter", "hidden inter"], _events);
        Assert.True(view.IsDestroyed);
        _game.Click(gameButton.RectTransform!);
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void ARewardedAdClosedEarlyEarnsNothingAndOneWatchedToTheEndEarnsItsReward()
    {
        Show(AdFormat.Rewarded, "reward");
        // This is one second of the fifteen: unlike the interstitial, a rewarded ad can be closed
        // early, at the price of its reward.
        _game.RunFrames(60);
        _game.Click(_overlay.Fullscreen!.CloseButton.RectTransform!);
        _delivery.RunDue();
        Assert.Equal(["hidden reward"], _events);

        _events.Clear();
        Show(AdFormat.Rewarded, "reward");
        _game.RunFrames(15 * 60 + 5);
        _delivery.RunDue();
        _game.Click(_overlay.Fullscreen!.CloseButton.RectTransform!);
        _delivery.RunDue();

        Assert.Equal(["reward 1 coins", "hidden reward"], _events);
    }

    [Fact]
    public void TheBannerSitsAtTheBottomAndTapsAreClicks()
    {
        _script.ExpectLoad(AdLoadAnswer.Fill("HouseAds", 0.001), "banner", AdFormat.Banner);
        _network.CreateBanner("banner", BannerPosition.BottomCenter);
        _network.ShowBanner("banner");
        _game.RunFrame();
        // Asking for the banner is not enough: its load has not been delivered yet, so the strip
        // stays empty.
        Assert.Null(_overlay.Banner.Shown);

        _delivery.RunDue();
        _game.RunFrame();

        Assert.Same(_network.GetBanner("banner"), _overlay.Banner.Shown);
        RectF rect = _overlay.Banner.StripRect.Rect;
        Assert.Equal(new Vector2(720f, 100f), new Vector2(rect.Width, rect.Height));
        _game.Click(_overlay.Banner.StripRect);
        _delivery.RunDue();
        Assert.Equal(["banner clicked banner"], _events);

        _network.HideBanner("banner");
        _game.RunFrame();
        Assert.Null(_overlay.Banner.Shown);
    }

    [Fact]
    public void APaddedBannerTakesItsPlaceAndWidth()
    {
        _script.ExpectLoad(AdLoadAnswer.Fill(), "banner", AdFormat.Banner);
        _network.CreateBanner("banner", 10f, 570f);
        _network.SetBannerWidth("banner", 340f);
        _network.ShowBanner("banner");
        _delivery.RunDue();
        _game.RunFrame();

        RectTransform strip = _overlay.Banner.StripRect;
        // Overlay units are twice the banner's: width 340 becomes 680, and (10, 570) becomes (20,
        // -1140), with y negated because the offset runs downwards.
        Assert.Equal(new Vector2(680f, 100f), strip.SizeDelta);
        Assert.Equal(new Vector2(20f, -1140f), strip.AnchoredPosition);
    }

    [Fact]
    public void TheMediationDebuggerListsTheAdUnitsAndCloses()
    {
        _script.ExpectLoad(AdLoadAnswer.Fail("No fill"), "house_interstitial");
        _network.LoadInterstitial("house_interstitial");
        _delivery.RunDue();
        _network.ShowMediationDebugger();
        _game.RunFrame();

        MediationDebuggerView debugger = _overlay.Debugger!;
        Assert.Contains("house_interstitial", debugger.UnitsText, StringComparison.Ordinal);
        Assert.Contains("last error: No fill", debugger.UnitsText, StringComparison.Ordinal);
        Assert.Contains("Initialized: yes", debugger.SummaryText, StringComparison.Ordinal);

        _game.Click(debugger.CloseButton.RectTransform!);
        _game.RunFrame();
        Assert.False(_network.IsDebuggerShown);
        Assert.True(debugger.IsDestroyed);
    }

    [Fact]
    public void AShownBannerCostsNoAllocationPerFrame()
    {
        _script.ExpectLoad(AdLoadAnswer.Fill(), "banner", AdFormat.Banner);
        _network.CreateBanner("banner", BannerPosition.BottomCenter);
        _network.ShowBanner("banner");
        _delivery.RunDue();
        // These frames absorb one-off allocations, such as those of the first layout, so that the
        // steady state is measured.
        _game.RunFrames(60);

        // The counter covers the current thread alone, so the result holds for work the frames do
        // on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _game.RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Queues the script's answers first, then delivers the load before asking for the show,
    /// because a show needs a filled unit. The last delivery and frame let the overlay build its
    /// view, which callers read straight afterwards. A format other than Rewarded is loaded as an
    /// interstitial.
    /// </summary>
    private void Show(AdFormat format, string adUnitId)
    {
        _script.ExpectLoad(AdLoadAnswer.Fill("Pinecone Media", 0.02), adUnitId, format).ExpectShow(AdShowAnswer.Display, adUnitId);
        if (format == AdFormat.Rewarded)
        {
            _network.LoadRewardedAd(adUnitId);
            _delivery.RunDue();
            _network.ShowRewardedAd(adUnitId);
        }
        else
        {
            _network.LoadInterstitial(adUnitId);
            _delivery.RunDue();
            _network.ShowInterstitial(adUnitId);
        }

        _delivery.RunDue();
        _game.RunFrame();
    }
}
