using System.Numerics;

/// <summary>
/// The look shared by the screens around a game, in the style of the board: the dimming overlay, the wooden popup
/// frame with its title plaque, wooden and round buttons with their pressed pictures, switch rows, and text in the
/// board's ink and cream.
/// </summary>
internal static class FlowLook
{
    public static readonly Color Ink = new(0.24f, 0.13f, 0.06f, 1f);
    public static readonly Color Cream = new(1f, 0.96f, 0.87f, 1f);
    public static readonly Color Gold = new(1f, 0.84f, 0.42f, 1f);
    public static readonly Color Dim = new(0.03f, 0.02f, 0.05f, 0.62f);
    public static readonly Color PlaqueTint = new(0.86f, 0.62f, 0.4f, 1f);
    public static readonly Color ShadowInk = new(0.12f, 0.06f, 0.02f, 0.55f);
    public static readonly Color FieldRim = new(0.56f, 0.37f, 0.22f, 1f);
    public static readonly Color FieldFace = new(1f, 0.985f, 0.95f, 1f);

    public const float BUTTON_HEIGHT = 96f;
    public const float ROUND_BUTTON = 104f;

    /// <summary>A full-screen dimming image that also swallows touches meant for what lies below.</summary>
    public static Image DimOverlay(SceneObject root, Color? color = null)
    {
        SceneObject overlay = UiBuild.Stretched("Overlay", root);
        Image image = UiBuild.AddImage(overlay, null, color ?? Dim, raycast: true);
        return image;
    }

    /// <summary>The wooden popup frame, with a title plaque across its top edge when a title is given.</summary>
    public static SceneObject Popup(SceneObject root, GameArt art, Vector2 size, string? title, Vector2? position = null)
    {
        SceneObject panel = UiBuild.Node("Content", root, UiBuild.Center, position ?? Vector2.Zero, size, UiBuild.Center);
        SceneObject shadow = UiBuild.Node("Shadow", panel, UiBuild.Center, new Vector2(0f, -18f), size + new Vector2(70f, 70f), UiBuild.Center);
        UiBuild.AddImage(shadow, art.GetSprite(GameArt.SHADOW), new Color(1f, 1f, 1f, 0.7f));
        UiBuild.AddSliced(UiBuild.Stretched("Frame", panel), art, GameArt.POPUP);
        if (title != null)
        {
            Plaque(panel, art, "Title", new Vector2(0f, 6f), new Vector2(Math.Min(size.X - 90f, 420f), 92f), title, 44f, UiBuild.Top);
        }

        return panel;
    }

    /// <summary>A honey wooden plaque with a text on it, centred on its anchor point.</summary>
    public static TextLabel Plaque(SceneObject parent, GameArt art, string name, Vector2 position, Vector2 size, string text, float fontSize, Vector2 anchor)
    {
        SceneObject plaque = UiBuild.Node(name, parent, anchor, position, size, UiBuild.Center);
        UiBuild.AddSliced(plaque, art, GameArt.PANEL, PlaqueTint);
        return Text(UiBuild.Stretched("Text", plaque), text, fontSize, Cream, outline: true);
    }

    /// <summary>Text with the board's dark outline and a soft drop shadow.</summary>
    public static TextLabel Text(SceneObject obj, string text, float size, Color color, bool outline = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        TextLabel label = UiBuild.AddText(obj, text, size, color, alignment);
        if (outline)
        {
            label.OutlineColor = Ink;
            label.OutlineWidth = Math.Max(1.5f, size / 26f);
            label.ShadowColor = ShadowInk;
            label.ShadowOffset = new Vector2(0f, -Math.Max(2f, size / 12f));
        }

        return label;
    }

    /// <summary>A wooden button, green or orange, with a label and an icon before it when given.</summary>
    public static Button WoodButton(SceneObject parent, GameArt art, string name, Vector2 position, float width, string label, bool orange = false, string? icon = null, float height = BUTTON_HEIGHT, float fontSize = 44f)
    {
        SceneObject obj = UiBuild.Node(name, parent, UiBuild.Center, position, new Vector2(width, height), UiBuild.Center);
        Image face = UiBuild.AddSliced(obj, art, orange ? GameArt.BUTTON_ORANGE : GameArt.BUTTON);
        face.RaycastTarget = true;
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Transition = SelectionTransition.SpriteSwap;
        Sprite pressed = art.GetSprite(orange ? GameArt.BUTTON_ORANGE_PRESSED : GameArt.BUTTON_PRESSED);
        button.SpriteState = new SpriteState(null, pressed, null);

        float textX = 0f;
        float textWidth = width - 40f;
        if (icon != null)
        {
            float iconSize = height * 0.52f;
            SceneObject iconObj = UiBuild.Node("Icon", obj, new Vector2(0f, 0.5f), new Vector2(30f + iconSize * 0.5f, 5f), new Vector2(iconSize), UiBuild.Center);
            UiBuild.AddImage(iconObj, art.Icon(icon).Sprite);
            textX = (iconSize + 16f) * 0.5f;
            textWidth -= iconSize + 16f;
        }

        SceneObject text = UiBuild.Node("Label", obj, UiBuild.Center, new Vector2(textX, 5f), new Vector2(textWidth, height - 20f), UiBuild.Center);
        Text(text, label, fontSize, Cream, outline: true);
        return button;
    }

    /// <summary>The round orange button with a white icon.</summary>
    public static Button RoundButton(SceneObject parent, GameArt art, string name, Vector2 position, string icon, float size = ROUND_BUTTON, Vector2? anchor = null)
    {
        SceneObject obj = UiBuild.Node(name, parent, anchor ?? UiBuild.Center, position, new Vector2(size), UiBuild.Center);
        Image face = UiBuild.AddImage(obj, art.GetSprite(GameArt.ROUND_BUTTON), raycast: true);
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Transition = SelectionTransition.SpriteSwap;
        button.SpriteState = new SpriteState(null, art.GetSprite(GameArt.ROUND_BUTTON_PRESSED), null);
        SceneObject iconObj = UiBuild.Node("Icon", obj, UiBuild.Center, new Vector2(0f, size * 0.04f), new Vector2(size * 0.52f), UiBuild.Center);
        UiBuild.AddImage(iconObj, art.Icon(icon).Sprite);
        return button;
    }

    /// <summary>A round switch button whose pictures (on or off) the screen sets, with its name under it.</summary>
    /// <summary>The sound and vibration switches side by side in a row, with their images for on and off.</summary>
    /// <summary>The switches in a row: sound, then music when asked for, then vibration.</summary>
    public static SoundSwitches SoundSwitches(SceneObject row, GameArt art, bool music = false) => new()
    {
        SoundButton = Switch(row, art, "SoundButton", "Sound"),
        MusicButton = music ? Switch(row, art, "MusicButton", "Music") : null,
        VibrateButton = Switch(row, art, "VibrateButton", "Vibration"),
        MusicOnSprites = art.ButtonStates(GameArt.MUSIC_ON),
        MusicOffSprites = art.ButtonStates(GameArt.MUSIC_OFF),
        SfxOnSprites = art.ButtonStates(GameArt.SOUND_ON),
        SfxOffSprites = art.ButtonStates(GameArt.SOUND_OFF),
        VibrateOnSprites = art.ButtonStates(GameArt.VIBRATION_ON),
        VibrateOffSprites = art.ButtonStates(GameArt.VIBRATION_OFF),
    };

    public static Button Switch(SceneObject row, GameArt art, string name, string label, float size = 116f)
    {
        SceneObject obj = UiBuild.Node(name, row, UiBuild.Center, Vector2.Zero, new Vector2(size), UiBuild.Center);
        Image face = UiBuild.AddImage(obj, art.ButtonStates(GameArt.SOUND_ON).HighlightedSprite, raycast: true);
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Transition = SelectionTransition.SpriteSwap;
        Caption(obj, label, size);
        return button;
    }

    /// <summary>A small name under a round button.</summary>
    public static void Caption(SceneObject button, string label, float buttonSize)
    {
        SceneObject caption = UiBuild.Node("Caption", button, UiBuild.Bottom, new Vector2(0f, -20f), new Vector2(200f, 34f), UiBuild.Center);
        Text(caption, label, 28f, Ink);
    }

    /// <summary>A row whose active buttons stay centred.</summary>
    public static SceneObject Row(SceneObject parent, string name, float y, float spacing)
    {
        SceneObject row = UiBuild.Node(name, parent, UiBuild.Center, new Vector2(0f, y), Vector2.Zero, UiBuild.Center);
        row.AddComponent(new CenteredRow { Spacing = spacing });
        return row;
    }

    /// <summary>A text field set into the wood: a pale inlay with the typed text, and a hint while it is empty.</summary>
    public static InputField Field(SceneObject panel, string name, string hint, Vector2 position, Vector2 size, bool multiLine, InputFieldContentType content, int limit)
    {
        SceneObject frame = UiBuild.Node(name + "Frame", panel, UiBuild.Center, position, size + new Vector2(6f, 6f), UiBuild.Center);
        UiBuild.AddImage(frame, null, FieldRim);
        SceneObject obj = UiBuild.Node(name, panel, UiBuild.Center, position, size, UiBuild.Center);
        Image face = UiBuild.AddImage(obj, null, FieldFace, raycast: true);
        TextAnchor alignment = multiLine ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft;
        Vector2 inner = size - new Vector2(44f, 30f);

        SceneObject hintObj = UiBuild.Node("Placeholder", obj, UiBuild.Center, Vector2.Zero, inner, UiBuild.Center);
        TextLabel hintLabel = UiBuild.AddText(hintObj, hint, 30f, new Color(0.5f, 0.4f, 0.3f, 0.85f), alignment);

        SceneObject textObj = UiBuild.Node("Text", obj, UiBuild.Center, Vector2.Zero, inner, UiBuild.Center);
        TextLabel text = UiBuild.AddText(textObj, string.Empty, 30f, Ink, alignment);
        text.WordWrap = multiLine;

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
