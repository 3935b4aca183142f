using Timberline.Engine;

namespace Timberline.Sdk.Ads;

/// <summary>
/// The house network's screens above the game: the bottom banner, full-screen adverts and the mediation debugger,
/// on a UI root of their own that sorts above every screen of the game.
/// </summary>
public sealed class HouseAdOverlay : Component, IAdPresenter
{
    public const int SORT_ORDER = 30000;

    private HouseAdNetwork _network = null!;
    private Texture?[] _emblems = [];

    public BannerAdView Banner { get; private set; } = null!;

    public FullscreenAdView? Fullscreen { get; private set; }

    public MediationDebuggerView? Debugger { get; private set; }

    /// <summary>Puts the overlay up in the host's scene and makes it the network's presenter.</summary>
    public static HouseAdOverlay Install(EngineHost host, HouseAdNetwork network)
    {
        var obj = new SceneObject(host, "HouseAds", isRect: true) { Layer = Layers.UI };
        UIRoot root = obj.AddComponent<UIRoot>();
        root.RenderMode = UIRenderMode.ScreenSpaceOverlay;
        root.SortOrder = SORT_ORDER;
        obj.AddComponent<UIScaler>();
        obj.AddComponent<HitTester>();
        HouseAdOverlay overlay = obj.AddComponent<HouseAdOverlay>();
        overlay._network = network;
        overlay._emblems = new Texture?[AdCreativeCatalog.EMBLEM_COUNT];
        overlay.Banner = BannerAdView.Create(obj, network, overlay.Emblem(0));
        network.Presenter = overlay;
        return overlay;
    }

    public void PresentFullscreen(FullscreenAdSession session)
    {
        Fullscreen = FullscreenAdView.Create(SceneObject, session, Emblem(session.Info.Creative?.Emblem ?? 0));
        if (Debugger is { IsDestroyed: false })
        {
            // The debugger stays on top of everything.
            Debugger.SceneObject.SetAsLastSibling();
        }
    }

    public void PresentDebugger(HouseAdNetwork network)
    {
        if (Debugger is not { IsDestroyed: false })
        {
            Debugger = MediationDebuggerView.Create(SceneObject, network);
        }
    }

    protected override void OnDestroy()
    {
        if (_network?.Presenter == this)
        {
            _network.Presenter = null;
        }

        foreach (Texture? texture in _emblems)
        {
            if (texture != null && !texture.IsDestroyed)
            {
                SceneObject.Host.Services.RenderBackend.DestroyTexture(texture);
            }
        }
    }

    private Texture Emblem(int index)
    {
        index = Math.Abs(index) % _emblems.Length;
        return _emblems[index] ??= SceneObject.Host.Services.RenderBackend.CreateTexture(
            AdViewKit.EMBLEM_SIZE, AdViewKit.EMBLEM_SIZE, AdViewKit.EmblemPixels(index), "house-ad-emblem-" + index);
    }
}
