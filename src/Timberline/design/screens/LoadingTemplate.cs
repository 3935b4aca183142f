using System.Numerics;

/// <summary>The loading screen: the evening sky, the game's name and the growing dots, over everything of its layer.</summary>
internal static class LoadingTemplate
{
    public static LoadingUI Build(SceneObject parent, GameArt art)
    {
        var root = new SceneObject("LoadingUI", parent, isRect: true) { Layer = parent.Layer };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();
        UiBuild.AddImage(UiBuild.Stretched("Background", root), art.GetSprite(GameArt.BACKGROUND), raycast: true);
        SceneObject title = UiBuild.Node("Title", root, UiBuild.Center, new Vector2(0f, 120f), new Vector2(640f, 110f), UiBuild.Center);
        FlowLook.Text(title, MainMenuTemplate.TITLE, 96f, FlowLook.Cream, outline: true);
        // Left-aligned from a fixed point a little left of the centre, so the word stays put while the dots grow.
        SceneObject text = UiBuild.Node("Loading", root, UiBuild.Center, new Vector2(-92f, -60f), new Vector2(300f, 60f), new Vector2(0f, 0.5f));
        TextLabel label = FlowLook.Text(text, "LOADING", 44f, FlowLook.Gold, outline: true, alignment: TextAnchor.MiddleLeft);
        return root.AddComponent(new LoadingUI { LoadingText = label, AnimFrameDuration = 0.3f });
    }

    /// <summary>The full-screen object that swallows every touch while the flow waits.</summary>
    public static SceneObject BuildOverlay(SceneObject parent)
    {
        SceneObject overlay = UiBuild.Stretched("InputOverlay", parent);
        overlay.AddComponent<HitTester>();
        overlay.AddComponent<Tessra.Common.UI.UIGraphicsRaycastEmpty>();
        overlay.SetActive(false);
        return overlay;
    }
}
