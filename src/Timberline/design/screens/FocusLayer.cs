using System.Numerics;

/// <summary>The focus ring's own layer: drawn straight onto the screen above the screens, the adverts and the leaderboard.</summary>
public static class FocusLayer
{
    public const int SORT_ORDER = 32000;

    /// <summary>How far the ring stands out round a control, in design units.</summary>
    public const float MARGIN = 12f;

    public static FocusRing Create(EngineHost host, GameArt art)
    {
        var obj = new SceneObject(host, "FocusLayer", isRect: true) { Layer = Layers.UI };
        UIRoot root = obj.AddComponent<UIRoot>();
        root.RenderMode = UIRenderMode.ScreenSpaceOverlay;
        root.SortOrder = SORT_ORDER;
        obj.AddComponent<UIScaler>();
        obj.AddComponent<Tessra.Common.UI.CanvasScalerPortrait>();

        SceneObject ringObject = UiBuild.Node("FocusRing", obj, UiBuild.Center, Vector2.Zero, new Vector2(100f), UiBuild.Center);
        Image ring = UiBuild.AddSliced(ringObject, art, GameArt.FOCUS_RING);
        ring.RaycastTarget = false;
        ringObject.SetActive(false);
        FocusRing focus = obj.AddComponent<FocusRing>();
        focus.Ring = ring;
        focus.Margin = MARGIN;
        return focus;
    }
}
