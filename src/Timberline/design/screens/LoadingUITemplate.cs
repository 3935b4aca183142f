/*
 * Builds a loading screen from back to front: background, veil, glow, title and the loading text.
 * LoadingUI goes on the root at the end with the text label and the frame time, and the root is
 * returned to the caller.
 */
using System.Numerics;

/// <summary>The loading screen's layout: the evening forest, the game's name, and "LOADING" with its dots.</summary>
internal static class LoadingUITemplate
{
    public const string NAME = "LoadingUI";

    public const float FRAME_DURATION = 0.3f;

    public static SceneObject Build(SceneObject? parent, GameArt art)
    {
        SceneObject root = ScreenLook.Root(NAME, parent);
        // Covers the whole screen and takes raycasts, so touches do not reach what is behind while
        // loading.
        UiBuild.AddImage(UiBuild.Stretched("Background", root), art.GetSprite(GameArt.BACKGROUND), raycast: true);
        UiBuild.AddImage(UiBuild.Stretched("Veil", root), null, new Color(0.05f, 0.03f, 0.08f, 0.35f));
        // Made before the title and centred 10 units below it, so the light shows behind the
        // letters.
        SceneObject glow = UiBuild.Node("Glow", root, UiBuild.Center, new Vector2(0f, 120f), new Vector2(700f, 260f));
        UiBuild.AddImage(glow, art.GetSprite(GameArt.GLOW), new Color(1f, 0.7f, 0.3f, 0.4f));
        TextLabel title = ScreenLook.Label(root, "Title", "TIMBERLINE", new Vector2(0f, 130f), new Vector2(660f, 130f), 100f, new Color(1f, 0.86f, 0.55f, 1f));
        title.OutlineColor = new Color(0.3f, 0.14f, 0.05f, 1f);
        title.OutlineWidth = 6f;
        title.ShadowColor = new Color(0f, 0f, 0f, 0.55f);
        title.ShadowOffset = new Vector2(0f, -8f);

        // Left-aligned from a fixed start, so the word stays put while the dots grow.
        SceneObject text = UiBuild.Node("Loading", root, UiBuild.Center, new Vector2(-95f, -120f), new Vector2(260f, 50f), new Vector2(0f, 0.5f));
        TextLabel loading = UiBuild.AddText(text, "LOADING", 40f, ScreenLook.Cream, TextAnchor.MiddleLeft);
        ScreenLook.Outline(loading);

        // The label is handed over with its starting word; FRAME_DURATION sets the pace of its
        // animation.
        root.AddComponent(new LoadingUI { LoadingText = loading, AnimFrameDuration = FRAME_DURATION });
        return root;
    }
}
