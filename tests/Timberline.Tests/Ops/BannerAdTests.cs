/*
 * Follows a banner through MAXAdManager: its height and place on the screen, its loading, and what
 * a change of settings does to it. Each test scripts the network's answer first, then requests the
 * banner and runs frames, since answers arrive only as frames advance. Results are read from three
 * sides: the manager's state, the banner the house network holds, and the calls recorded by the
 * listener or the script. A test that needs other constructor options calls Create before it
 * touches Ads, which otherwise builds a default manager.
 */
using System.Numerics;
using Tessra.GameOps;
using Timberline.Sdk.Ads;

namespace Timberline.Tests.Ops;

/// <summary>The banner on a 720 × 1280 screen at 320 dpi: density 2, 360 × 640 dp.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class BannerAdTests : AdManagerFixture
{
    /// <summary>
    /// A height of 90 needs both at least 720 dp and a diagonal of at least 6.5 inches; below 400
    /// dp it is 32, and otherwise 50. The rows sit on either side of each limit.
    /// </summary>
    public static TheoryData<float, float, float, float, int> DefaultHeights => new()
    {
        // width px, height px, dpi, density, default banner height in dp
        { 240, 399, 160, 1, 32 },
        { 240, 400, 160, 1, 50 },
        { 400, 719, 160, 1, 50 },
        { 300, 720, 120, 1, 90 },          // a diagonal of 780 px at 120 dpi: 6.5 inches
        { 300, 720, 120.2f, 1, 50 },       // 6.49 inches
        { 1080, 1439, 480, 2, 50 },        // 719.5 dp rounds up to 720, a 3.3-inch diagonal
        { 300, 720, float.NaN, 1, 50 },    // a diagonal that is not a number
    };

    [Theory]
    [MemberData(nameof(DefaultHeights))]
    public void DefaultHeightFollowsTheScreen(float width, float height, float dpi, float density, int expected) =>
        Assert.Equal(expected, MAXAdManager.DefaultBannerHeight(width, height, dpi, density));

    /// <summary>
    /// Pixels are measured up from the bottom and SDK dp down from the top. With padding 10, 20 and
    /// a height of 50 dp, the pixels are 10 × 2 = 20 and (50 + 20) × 2 = 140, y is 640 - 50 - 20 =
    /// 570 and the width 360 - 2 × 10 = 340. An adaptive banner is 56 dp high at full width and 53
    /// dp at 340, hence 112 and 146 pixels. Padding has no effect unless the manager was created to
    /// allow it.
    /// </summary>
    public static TheoryData<bool, int, int, bool, Vector2, BannerPosition, float, float, float?> Layouts => new()
    {
        // padding allowed, padding x, y, adaptive → position in pixels, SDK position, x dp, y dp, width dp
        { false, 0, 0, false, new Vector2(0, 100), BannerPosition.BottomCenter, 0, 0, null },
        { true, 0, 0, false, new Vector2(0, 100), BannerPosition.BottomCenter, 0, 0, null },
        { false, 10, 20, false, new Vector2(0, 100), BannerPosition.BottomCenter, 0, 0, null },
        { true, 0, 0, true, new Vector2(0, 112), BannerPosition.BottomCenter, 0, 0, null },
        { true, 10, 20, false, new Vector2(20, 140), BannerPosition.Custom, 10, 570, 340 },
        { true, 10, 20, true, new Vector2(20, 146), BannerPosition.Custom, 10, 567, 340 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheBannerIsPlacedByPaddingAndSize(
        bool paddingAllowed, int padX, int padY, bool adaptive, Vector2 pixels, BannerPosition position, float x, float y, float? width)
    {
        Create(enablePadding: paddingAllowed, adaptive: false);
        // The empty id keeps the current one, so the load is still expected under BANNER.
        Ads.RefreshBannerConfigs(string.Empty, padX, padY, adaptive);
        Script.ExpectLoad(AdLoadAnswer.Fill("HouseAds", 0.001), BANNER, AdFormat.Banner);
        Ads.RequestBanner();
        Frames(3);

        BannerAd banner = Network.GetBanner(BANNER)!;
        Assert.Equal(pixels, Ads.BannerPositionInPixels);
        Assert.Equal(position, banner.Position);
        Assert.Equal((x, y), (banner.XDp, banner.YDp));
        Assert.Equal(width, banner.WidthDp);
        Assert.Equal(adaptive, banner.IsAdaptive);
    }

    [Fact]
    public void TheSafeAreaLiftsTheBanner()
    {
        // The area spans y 60 to 1220 and so leaves 60 pixels free at the bottom. The banner's
        // pixel position becomes 60 + (50 + 20) × 2 = 200, and the SDK's y is reckoned from the
        // area's height, 1160 / 2 = 580 dp.
        Host.Services.Device.SetScreen(720, 1280, safeArea: new RectF(0, 60, 720, 1160));
        Create(enablePadding: true);
        Ads.RefreshBannerConfigs(string.Empty, 10, 20, false);
        Script.ExpectLoad(AdLoadAnswer.Fill(), BANNER, AdFormat.Banner);
        Ads.RequestBanner();
        Frames(3);

        Assert.Equal(new Vector2(20, 200), Ads.BannerPositionInPixels);
        Assert.Equal(580 - 50 - 20, Network.GetBanner(BANNER)!.YDp);
    }

    [Fact]
    public void ALoadedBannerIsActiveReportedAndShownAgainAfterHalfASecond()
    {
        Script.ExpectLoad(AdLoadAnswer.Fill("Pinecone Media", 0.0012, TimeSpan.FromSeconds(1)), BANNER, AdFormat.Banner);
        Ads.RequestBanner();
        Frames(3);
        Assert.True(Ads.IsBannerAdCreated);
        // Only 0.3 seconds have passed and the fill takes one: the banner exists and is visible,
        // but is not yet active.
        Assert.False(Ads.IsBannerAdActive);
        Assert.True(Network.GetBanner(BANNER)!.Visible);

        RunSeconds(1.8);

        Assert.True(Ads.IsBannerAdActive);
        Assert.Equal([$"OnBannerAdRefresh(,{BANNER},Pinecone Media,0.0012)"], Listener.Calls);
        Assert.Same(Network.GetBanner(BANNER), Network.VisibleBanner);
    }

    [Fact]
    public void RepeatedRequestsAreRefusedWithTheirWarnings()
    {
        using LogCapture log = Log.Capture();
        Script.ExpectLoad(AdLoadAnswer.Fill(delay: TimeSpan.FromSeconds(1)), BANNER, AdFormat.Banner);
        Ads.RequestBanner();
        Ads.RequestBanner();
        // The second request met a load still under way and the third meets a finished one, hence
        // two different warnings.
        RunSeconds(2);
        Ads.RequestBanner();

        Assert.Equal(
            ["Banner ad has been already requested!", "Banner ad is already created!"],
            log.Warnings.Select(w => w.Message));
        Assert.Single(Script.LoadCalls);
    }

    [Fact]
    public void AFailedBannerIsNotActiveAndIsNotRetriedByTheManager()
    {
        Script.ExpectLoad(AdLoadAnswer.Fail("No fill"), BANNER, AdFormat.Banner);
        Ads.RequestBanner();
        RunSeconds(2);

        Assert.False(Ads.IsBannerAdActive);
        Assert.Equal([$"OnBannerAdFailedToLoad({BANNER},No fill)"], Listener.Calls);
        // Two seconds pass after the failure without a second load call.
        Assert.Single(Script.LoadCalls);
    }

    [Fact]
    public void UnchangedSettingsDoNothingAndChangedOnesRecreateTheBanner()
    {
        Create(enablePadding: true);
        int updates = 0;
        Ads.OnBannerDidUpdateConfigs += () => updates++;
        Script.ExpectLoad(AdLoadAnswer.Fill(), BANNER, AdFormat.Banner);
        Ads.RequestBanner();
        RunSeconds(1);
        using LogCapture log = Log.Capture();

        // An empty id and the id already in use both count as unchanged, so neither call raises
        // the event, logs or reloads.
        Ads.RefreshBannerConfigs(string.Empty, 0, 0, false);
        Ads.RefreshBannerConfigs(BANNER, 0, 0, false);
        Assert.Equal(0, updates);
        Assert.Empty(log.Entries);

        // The answer has to be scripted before the refresh, because the refresh itself requests
        // the new banner.
        Script.ExpectLoad(AdLoadAnswer.Fill(), BANNER, AdFormat.Banner);
        Ads.RefreshBannerConfigs(string.Empty, 8, 0, false);
        // No frame has run since the refresh, so the event is raised within the call.
        Assert.Equal(1, updates);
        Assert.True(log.Contains("Banner ad configs are updated! Let re-create banner ad!"));
        RunSeconds(1);

        Assert.True(Ads.IsBannerAdActive);
        Assert.Equal(BannerPosition.Custom, Network.GetBanner(BANNER)!.Position);
        Assert.Equal(2, Script.LoadCalls.Count);
    }

    [Fact]
    public void ANewBannerIdIsUsedForTheNextBanner()
    {
        Ads.RefreshBannerConfigs("remote-banner", 0, 0, false);
        Script.ExpectLoad(AdLoadAnswer.Fill(), "remote-banner", AdFormat.Banner);
        Ads.RequestBanner();
        RunSeconds(1);

        Assert.Equal("remote-banner", Ads.BannerAdId);
        Assert.True(Ads.IsBannerAdActive);
    }
}
