using System.Numerics;

/// <summary>
/// The look shared by the menus and popups, in the board's wood and cream: the dimming veil, the framed popup with
/// its title plaque, the lacquered text buttons, the round icon buttons and the switch buttons.
/// </summary>
internal static class ScreenLook
{
    public static readonly Color Ink = new(0.25f, 0.13f, 0.06f, 1f);
    public static readonly Color SoftInk = new(0.45f, 0.3f, 0.18f, 1f);
    public static readonly Color Cream = new(1f, 0.96f, 0.87f, 1f);
    public static readonly Color Gold = new(1f, 0.84f, 0.36f, 1f);
    public static readonly Color Veil = new(0.06f, 0.04f, 0.1f, 0.62f);
    public static readonly Color PlaqueTint = new(0.86f, 0.62f, 0.4f, 1f);

    public const float BUTTON_HEIGHT = 108f;
    public const float ROUND_BUTTON = 112f;

    public static SceneObject Root(string name, SceneObject? parent)
    {
        var root = new SceneObject(name, isRect: true, parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        return root;
    }

    /// <summary>The dark veil over everything below; it takes the presses that miss the popup.</summary>
    public static Image Dim(SceneObject root)
    {
        SceneObject veil = UiBuild.Stretched("Overlay", root);
        return UiBuild.AddImage(veil, null, Veil, raycast: true);
    }

    /// <summary>A popup frame with a title plaque riding on its top edge.</summary>
    public static SceneObject Popup(SceneObject root, GameArt art, Vector2 size, Vector2 position, string title)
    {
        SceneObject popup = UiBuild.Node("Content", root, UiBuild.Center, position, size);
        Image frame = UiBuild.AddSliced(popup, art, GameArt.POPUP);
        frame.RaycastTarget = true;

        SceneObject plaque = UiBuild.Node("Title", popup, UiBuild.Top, new Vector2(0f, 18f), new Vector2(Math.Min(360f, size.X - 120f), 96f), UiBuild.Center);
        UiBuild.AddSliced(plaque, art, GameArt.PANEL, PlaqueTint);
        TextLabel text = UiBuild.AddText(UiBuild.Stretched("Text", plaque), title, 44f, Cream);
        Outline(text);
        return popup;
    }

    /// <summary>A dark outline and drop shadow, so light letters stand off the wood.</summary>
    public static TextLabel Outline(TextLabel text, float width = 2f)
    {
        text.OutlineColor = Ink;
        text.OutlineWidth = width;
        text.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
        text.ShadowOffset = new Vector2(0f, -3f);
        return text;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, Vector2? anchor = null)
    {
        SceneObject obj = UiBuild.Node(name, parent, anchor ?? UiBuild.Center, position, size, UiBuild.Center);
        return UiBuild.AddText(obj, text, fontSize, color);
    }

    /// <summary>A wide lacquered button with a white caption and an optional icon before it.</summary>
    public static Button TextButton(SceneObject parent, GameArt art, string name, string caption, Vector2 position, float width, bool green, string? icon = null)
    {
        string normal = green ? GameArt.BUTTON : GameArt.BUTTON_ORANGE;
        string pressed = green ? GameArt.BUTTON_PRESSED : GameArt.BUTTON_ORANGE_PRESSED;
        SceneObject obj = UiBuild.Node(name, parent, UiBuild.Center, position, new Vector2(width, BUTTON_HEIGHT));
        Image face = UiBuild.AddSliced(obj, art, normal);
        face.RaycastTarget = true;
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Transition = SelectionTransition.SpriteSwap;
        button.SpriteState = new SpriteState(null, art.GetSprite(pressed), null);

        float textX = 0f;
        if (icon != null)
        {
            const float iconSize = 56f;
            float captionWidth = caption.Length * 22f;
            float iconX = -((captionWidth + iconSize + 12f) / 2f) + (iconSize / 2f);
            textX = iconX + (iconSize / 2f) + 12f + (captionWidth / 2f);
            UiBuild.AddImage(UiBuild.Node("Icon", obj, UiBuild.Center, new Vector2(iconX, 5f), new Vector2(iconSize)), art.Icon(icon).Sprite);
        }

        SceneObject label = UiBuild.Node("Text", obj, UiBuild.Center, new Vector2(textX, 5f), new Vector2(width - 40f, BUTTON_HEIGHT - 30f));
        Outline(UiBuild.AddText(label, caption, 40f, Color.White), 2.5f);
        return button;
    }

    /// <summary>A round orange button with a white pictogram.</summary>
    public static Button IconButton(SceneObject parent, GameArt art, string name, string icon, Vector2 position, float size, Vector2? anchor = null)
    {
        SceneObject obj = UiBuild.Node(name, parent, anchor ?? UiBuild.Center, position, new Vector2(size), UiBuild.Center);
        Image face = UiBuild.AddImage(obj, art.GetSprite(GameArt.ROUND_BUTTON), raycast: true);
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Transition = SelectionTransition.SpriteSwap;
        button.SpriteState = new SpriteState(null, art.GetSprite(GameArt.ROUND_BUTTON_PRESSED), null);
        UiBuild.AddImage(UiBuild.Node("Icon", obj, UiBuild.Center, new Vector2(0f, size * 0.03f), new Vector2(size * 0.52f)), art.Icon(icon).Sprite);
        return button;
    }

    /// <summary>
    /// A switch button in its on look with a caption under it; the screen swaps its state images with the switch.
    /// </summary>
    public static Button Switch(SceneObject parent, GameArt art, string name, string onSet, string caption, Vector2 position)
    {
        SceneObject obj = UiBuild.Node(name, parent, UiBuild.Center, position, new Vector2(ROUND_BUTTON), UiBuild.Center);
        SpriteState states = art.ButtonStates(onSet);
        Image face = UiBuild.AddImage(obj, states.HighlightedSprite, raycast: true);
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Transition = SelectionTransition.SpriteSwap;
        button.SpriteState = states;
        SceneObject label = UiBuild.Node("Caption", obj, UiBuild.Bottom, new Vector2(0f, -8f), new Vector2(200f, 34f), UiBuild.Top);
        UiBuild.AddText(label, caption, 24f, SoftInk);
        return button;
    }

    /// <summary>A thin carved divider line across a popup.</summary>
    public static void Divider(SceneObject parent, GameArt art, float y, float width)
    {
        SceneObject line = UiBuild.Node("Divider", parent, UiBuild.Center, new Vector2(0f, y), new Vector2(width, 26f));
        UiBuild.AddImage(line, art.GetSprite(GameArt.SHADOW), new Color(0.55f, 0.36f, 0.2f, 0.5f));
    }
}
