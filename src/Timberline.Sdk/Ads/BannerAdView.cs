/*
 * Shows the network's current banner as a strip with an emblem, a brand and a headline. Create
 * attaches the component and has Build make the hidden strip once. Update then polls the network,
 * hides the strip when there is no loaded banner, and otherwise refreshes layout and content when
 * something it tracks has changed. Sizes arrive in dp and are converted to UI units through
 * UnitsPerDp.
 */
using System.Numerics;
using Timberline.Engine;

namespace Timberline.Sdk.Ads;

/// <summary>
/// Draws the network's visible banner where the SDK was told to put it: at the bottom centre, above the safe
/// area, or at an x, y offset in dp from the top-left corner. It follows refreshes and passes taps on as clicks.
/// </summary>
public sealed class BannerAdView : Component
{
    /// <summary>
    /// Set by Build, like the other non-null fields, so Create must be used rather than adding the
    /// component alone.
    /// </summary>
    private HouseAdNetwork _network = null!;
    private SceneObject _strip = null!;
    private Image _background = null!;
    private Image _emblem = null!;
    private TextLabel _brand = null!;
    private TextLabel _headline = null!;
    private BannerAd? _shown;
    /// <summary>
    /// Together with _shown and _shownScale this records what was last drawn, so Update can skip
    /// unchanged frames.
    /// </summary>
    private int _shownRefresh = -1;
    private float _shownScale = -1f;

    /// <summary>The banner now drawn, if any.</summary>
    public BannerAd? Shown => _strip.ActiveSelf ? _shown : null;

    public RectTransform StripRect => _strip.RectTransform!;

    internal static BannerAdView Create(SceneObject parent, HouseAdNetwork network, Texture? emblem)
    {
        SceneObject root = AdViewKit.Stretched(parent, "Banner");
        BannerAdView view = root.AddComponent<BannerAdView>();
        view.Build(network, emblem);
        return view;
    }

    protected override void Update()
    {
        BannerAd? banner = _network.VisibleBanner;
        // A banner without its advert info counts as not ready and is hidden like a missing one.
        if (banner is not { Loaded: true, Info: { } info })
        {
            if (_strip.ActiveSelf)
            {
                // Hides the child strip and not this component's own object, so the view itself
                // stays active.
                _strip.SetActive(false);
            }

            return;
        }

        float scale = UnitsPerDp();
        // The refresh count is compared as well because the same BannerAd object stays in use when
        // a new advert fills it. A change of scale alone also forces a new layout.
        if (banner != _shown || banner.Refreshes != _shownRefresh || scale != _shownScale)
        {
            _shown = banner;
            _shownRefresh = banner.Refreshes;
            _shownScale = scale;
            Layout(banner, scale);
            // An advert without a creative still gets words and colours from the fallback.
            AdCreative creative = info.Creative ?? AdCreativeCatalog.Fallback;
            _background.Color = AdViewKit.Rgb(creative.BackgroundColor);
            _emblem.Color = AdViewKit.Rgb(creative.AccentColor);
            _brand.Text = creative.IsTestAd ? "Test ad · " + creative.Brand : creative.Brand;
            _headline.Text = creative.Headline;
        }

        // Shown only after layout and text are set, so a new banner does not appear with the
        // previous one's content.
        if (!_strip.ActiveSelf)
        {
            _strip.SetActive(true);
        }
    }

    private void Build(HouseAdNetwork network, Texture? emblem)
    {
        _network = network;
        // Anchors and size here are only a start; Layout replaces them before the strip is first
        // shown.
        _strip = AdViewKit.Rect(SceneObject, "Strip", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(720f, 100f), new Vector2(0.5f, 0f));
        _background = AdViewKit.Panel(_strip, Color.Black);
        Button button = _strip.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            // The listener reads _shown at the moment of the tap, so one registration serves every
            // later banner.
            if (_shown != null)
            {
                _network.ClickBanner(_shown.AdUnitId);
            }
        });

        SceneObject emblemObject = AdViewKit.Rect(_strip, "Emblem", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(70f, 70f), new Vector2(0f, 0.5f));
        _emblem = AdViewKit.Panel(emblemObject, Color.White, blocksInput: false);
        _emblem.Texture = emblem;
        _emblem.PreserveAspect = true;

        SceneObject words = AdViewKit.Stretched(_strip, "Words");
        // Moves the text right to clear the emblem, which ends 86 units from the left edge. In a
        // 720-unit strip the 520-unit labels then begin at 150.
        words.RectTransform!.AnchoredPosition = new Vector2(50f, 0f);
        _brand = AdViewKit.Label(words, "Brand", string.Empty, 30, Color.White, new Vector2(0f, 16f), new Vector2(520f, 40f), TextAnchor.MiddleLeft);
        _headline = AdViewKit.Label(words, "Headline", string.Empty, 22, Color.White.WithAlpha(0.8f), new Vector2(0f, -20f), new Vector2(520f, 34f), TextAnchor.MiddleLeft);
        _strip.SetActive(false);
    }

    private void Layout(BannerAd banner, float unitsPerDp)
    {
        DeviceService device = SceneObject.Host.Services.Device;
        // Without a set width the banner spans the screen: 1080 pixels at density 3 give 360 dp.
        float widthDp = banner.WidthDp ?? (device.ScreenWidth / device.Density);
        float heightDp = _network.BannerHeightDp(banner);
        RectTransform rect = _strip.RectTransform!;
        rect.SizeDelta = new Vector2(widthDp * unitsPerDp, heightDp * unitsPerDp);
        if (banner.Position == BannerPosition.BottomCenter)
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
            rect.Pivot = new Vector2(0.5f, 0f);
            // The safe area is in device pixels, so it is first brought to dp and then to UI
            // units.
            rect.AnchoredPosition = new Vector2(0f, device.SafeArea.Y / device.Density * unitsPerDp);
        }
        else
        {
            // Anchor and pivot both sit at the top-left corner, where a positive y would lead off
            // the screen; hence the minus sign on YDp below.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.Pivot = new Vector2(0f, 1f);
            rect.AnchoredPosition = new Vector2(banner.XDp * unitsPerDp, -banner.YDp * unitsPerDp);
        }

        // A 50 dp banner keeps the base font sizes. At 90 dp the factor 1.8 is cut to 1.6, making
        // the brand 48, and very low banners stop at 0.6.
        float fontScale = Math.Clamp(heightDp / 50f, 0.6f, 1.6f);
        _brand.FontSize = 30 * fontScale;
        _headline.FontSize = 22 * fontScale;
    }

    /// <summary>UI units per dp: dp to device pixels by the density, pixels to units by the root's scale.</summary>
    private float UnitsPerDp()
    {
        float density = SceneObject.Host.Services.Device.Density;
        float pixelsPerUnit = GetComponentInParentRoot()?.ScaleFactor ?? 1f;
        // With density 3 and a root scale of 1.5, one dp is 2 units. A root scale of zero or less
        // is ignored, which avoids dividing by it.
        return pixelsPerUnit > 0f ? density / pixelsPerUnit : density;
    }

    /// <summary>
    /// Null when no UIRoot is found, in which case UnitsPerDp takes one pixel per unit.
    /// </summary>
    private UIRoot? GetComponentInParentRoot() => SceneObject.GetComponentInParent<UIRoot>();
}
