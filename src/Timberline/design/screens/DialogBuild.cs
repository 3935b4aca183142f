using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// Pieces the tutorial and rating screens are made of: a dimmed screen with a wooden dialog sliding over it,
/// lacquered text buttons, round icon buttons, titles and body text, and text fields set in the wood.
/// </summary>
internal static class DialogBuild
{
    public static readonly Color Ink = new(0.22f, 0.12f, 0.06f, 1f);
    public static readonly Color Cream = new(1f, 0.96f, 0.87f, 1f);
    public static readonly Color Dim = new(0.05f, 0.03f, 0.02f, 0.62f);

    /// <summary>A screen's root, stretched, taking part in hit testing.</summary>
    public static SceneObject Root(string name, SceneObject? parent)
    {
        var root = new SceneObject(name, isRect: true, parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();
        return root;
    }

    /// <summary>The dimming overlay that also keeps presses away from the screens below.</summary>
    public static Image Overlay(SceneObject root) => UiBuild.AddImage(UiBuild.Stretched("Overlay", root), null, Dim, raycast: true);

    /// <summary>The dialog's wooden frame, centred a little above the middle, with an opacity group for the slide.</summary>
    public static SceneObject Panel(SceneObject root, GameArt art, Vector2 size, float y = 40f)
    {
        SceneObject panel = UiBuild.Node("Content", root, UiBuild.Center, new Vector2(0f, y), size);
        SceneObject shadow = UiBuild.Node("Shadow", panel, UiBuild.Center, new Vector2(0f, -14f), size + new Vector2(40f, 40f));
        UiBuild.AddImage(shadow, art.GetSprite(GameArt.SHADOW), new Color(1f, 1f, 1f, 0.8f));
        UiBuild.AddSliced(panel, art, GameArt.POPUP).RaycastTarget = true;
        panel.AddComponent<OpacityGroup>();
        return panel;
    }

    /// <summary>A dialog with its overlay and sliding panel, and the animation that moves them.</summary>
    public static DialogAnim Dialog(SceneObject root, GameArt art, Vector2 size, out SceneObject panel, float y = 40f)
    {
        Image overlay = Overlay(root);
        panel = Panel(root, art, size, y);
        return root.AddComponent(new DialogAnim { ObjectContent = panel.Transform, ImageOverlay = overlay });
    }

    public static TextLabel Title(SceneObject parent, string text, float y, float size = 46f)
    {
        SceneObject obj = UiBuild.Node("Title", parent, UiBuild.Top, new Vector2(0f, y), new Vector2(parent.RectTransform!.SizeDelta.X - 80f, size * 1.5f), UiBuild.Center);
        TextLabel label = UiBuild.AddText(obj, text, size, Ink);
        label.OutlineColor = Ink;
        label.OutlineWidth = 1f;
        return label;
    }

    /// <summary>Wrapped body text in a box of the given size, centred at a height under the parent's top.</summary>
    public static TextLabel Body(SceneObject parent, string name, string text, float y, Vector2 size, float fontSize = 30f)
    {
        SceneObject obj = UiBuild.Node(name, parent, UiBuild.Top, new Vector2(0f, y), size, UiBuild.Center);
        TextLabel label = UiBuild.AddText(obj, text, fontSize, Ink);
        label.WordWrap = true;
        label.LineSpacing = 1.2f;
        return label;
    }

    /// <summary>A lacquered button with its label; green or orange.</summary>
    public static Button TextButton(SceneObject parent, GameArt art, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, bool green, Action onClick)
    {
        SceneObject obj = UiBuild.Node(name, parent, anchor, position, size, UiBuild.Center);
        string normal = green ? GameArt.BUTTON : GameArt.BUTTON_ORANGE;
        Image face = UiBuild.AddSliced(obj, art, normal);
        face.RaycastTarget = true;
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Transition = SelectionTransition.SpriteSwap;
        button.SpriteState = new SpriteState(null, art.GetSprite(green ? GameArt.BUTTON_PRESSED : GameArt.BUTTON_ORANGE_PRESSED), null);
        button.OnClick.AddListener(onClick);

        SceneObject labelObj = UiBuild.Node("Text", obj, UiBuild.Center, new Vector2(0f, 4f), size - new Vector2(24f, 16f));
        TextLabel label = UiBuild.AddText(labelObj, text, Math.Min(size.Y * 0.42f, 38f), Color.White);
        label.OutlineColor = new Color(0.25f, 0.14f, 0.05f, 0.9f);
        label.OutlineWidth = 2f;
        return button;
    }

    /// <summary>A round orange button with a white pictogram.</summary>
    public static Button IconButton(SceneObject parent, GameArt art, string name, string icon, Vector2 anchor, Vector2 position, float size, Action onClick)
    {
        SceneObject obj = UiBuild.Node(name, parent, anchor, position, new Vector2(size), UiBuild.Center);
        Image face = UiBuild.AddImage(obj, art.GetSprite(GameArt.ROUND_BUTTON), raycast: true);
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Transition = SelectionTransition.SpriteSwap;
        button.SpriteState = new SpriteState(null, art.GetSprite(GameArt.ROUND_BUTTON_PRESSED), null);
        button.OnClick.AddListener(onClick);
        UiBuild.AddImage(UiBuild.Node("Icon", obj, UiBuild.Center, new Vector2(0f, 3f), new Vector2(size * 0.52f)), art.Icon(icon).Sprite);
        return button;
    }

    /// <summary>A text field set into the wood: a pale inlay with the typed text and a greyed hint while empty.</summary>
    public static InputField Field(SceneObject parent, GameArt art, string name, string hint, float y, Vector2 size, bool multiLine, InputFieldContentType content, int limit)
    {
        SceneObject obj = UiBuild.Node(name, parent, UiBuild.Top, new Vector2(0f, y), size, UiBuild.Center);
        Image face = UiBuild.AddSliced(obj, art, GameArt.PANEL, new Color(1f, 0.97f, 0.9f, 1f));
        face.RaycastTarget = true;
        TextAnchor alignment = multiLine ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
        Vector2 inner = size - new Vector2(40f, 28f);

        SceneObject hintObj = UiBuild.Node("Placeholder", obj, UiBuild.Center, Vector2.Zero, inner);
        TextLabel hintLabel = UiBuild.AddText(hintObj, hint, 28f, new Color(0.45f, 0.36f, 0.28f, 0.8f), alignment);
        hintLabel.RaycastTarget = false;

        SceneObject textObj = UiBuild.Node("Text", obj, UiBuild.Center, Vector2.Zero, inner);
        TextLabel text = UiBuild.AddText(textObj, string.Empty, 28f, Ink, alignment);
        text.WordWrap = multiLine;
        text.RaycastTarget = false;

        InputField field = obj.AddComponent<InputField>();
        field.TargetGraphic = face;
        field.TextComponent = text;
        field.Placeholder = hintLabel;
        field.LineType = multiLine ? InputFieldLineType.MultiLine : InputFieldLineType.SingleLine;
        field.ContentType = content;
        field.CharacterLimit = limit;
        field.CaretColor = Ink;
        return field;
    }
}
