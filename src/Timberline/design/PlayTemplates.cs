/*
 * Builds the pause and result popups in code and registers a builder for each. When the registry
 * runs a builder, it creates a full-size dimmed root, a panel on it, then labels and buttons, and
 * returns the root. The screen's component sits on the root, and the buttons call its methods. The
 * shared helpers choose between atlas sprites and flat colours, so both popups also build without
 * art.
 */
using System.Numerics;

/// <summary>
/// Plain layouts of the pause popup and the result screen, registered as templates under "{basePath}/{name}".
/// Pictures come from the painted art when there is any, else the screens use plain colours.
/// </summary>
public static class PlayTemplates
{
    /// <summary>
    /// Fallback fill for buttons without a sprite; _panel does the same for the panel.
    /// </summary>
    private static readonly Color _wood = new(0.45f, 0.28f, 0.16f, 1f);
    private static readonly Color _panel = new(0.98f, 0.9f, 0.74f, 1f);
    private static readonly Color _ink = new(0.3f, 0.17f, 0.08f, 1f);

    /// <summary>
    /// Nothing is built here: each lambda keeps the art and makes a new object tree when it is
    /// invoked. The paths join the base path and the controller's constants, so a lookup must use
    /// the same base path.
    /// </summary>
    public static void Register(TemplateRegistry registry, GameArt? art, string basePath = "UI")
    {
        registry.Register($"{basePath}/{GamePlayController.PAUSE_UI}", parent => BuildPauseUI(parent, art));
        registry.Register($"{basePath}/{GamePlayController.RESULT_UI}", parent => BuildResultUI(parent, art));
    }

    private static SceneObject BuildPauseUI(SceneObject? parent, GameArt? art)
    {
        SceneObject root = Overlay("PauseUI", parent);
        SceneObject panel = Panel(root, art, new Vector2(520f, 560f));
        // Anchored to the panel's top centre and moved 80 units down, so the title follows the top
        // edge if the panel's height changes.
        Label("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -80f), 56f).Text = "Paused";
        // Added before the buttons, because their click handlers are bound to this instance.
        PauseUI pause = root.AddComponent(new PauseUI());
        // The three buttons stand 120 units apart and are 96 high, which leaves a gap of 24
        // between them.
        TextButton(panel, art, "Continue", new Vector2(0f, 60f), pause.Close);
        TextButton(panel, art, "Play again", new Vector2(0f, -60f), pause.PlayAgain);
        TextButton(panel, art, "New game", new Vector2(0f, -180f), pause.GoHome);
        return root;
    }

    private static SceneObject BuildResultUI(SceneObject? parent, GameArt? art)
    {
        SceneObject root = Overlay("ResultUI", parent);
        SceneObject panel = Panel(root, art, new Vector2(540f, 600f));
        Label("Title", panel, new Vector2(0.5f, 1f), new Vector2(0f, -80f), 56f).Text = "Out of room!";
        TextLabel score = Label("Score", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), 96f);
        TextLabel best = Label("Best", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), 36f);
        // The labels are made first so the component receives them on creation; they get no text
        // here.
        ResultUI result = root.AddComponent(new ResultUI { ScoreText = score, BestScoreText = best });
        TextButton(panel, art, "Play again", new Vector2(0f, -180f), result.PlayAgain);
        return root;
    }

    private static SceneObject Element(string name, SceneObject? parent) => new(name, isRect: true, parent) { Layer = Layers.UI };

    /// <summary>
    /// Null when there is no art or no packed atlas, which callers take as the sign to use a plain
    /// colour.
    /// </summary>
    private static Sprite? Sprite(GameArt? art, string name) => art?.Atlas != null ? art.GetSprite(name) : null;

    private static TextLabel Label(string name, SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        SceneObject obj = Element(name, parent);
        RectTransform rect = obj.RectTransform!;
        // Both anchors at one point make SizeDelta the label's actual size instead of an offset
        // from the parent's.
        rect.AnchorMin = rect.AnchorMax = anchor;
        // The height follows the font: size 40 gives a box 56 high, and 96 gives 134.4. The width
        // stays 400.
        rect.SizeDelta = new Vector2(400f, size * 1.4f);
        rect.AnchoredPosition = position;
        TextLabel label = obj.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Color = _ink;
        return label;
    }

    private static SceneObject Overlay(string name, SceneObject? parent)
    {
        SceneObject root = Element(name, parent);
        // Fills the parent, so the half-transparent image dims whatever lies behind the popup.
        root.RectTransform!.Stretch();
        Image dim = root.AddComponent<Image>();
        dim.Color = new Color(0.1f, 0.05f, 0.02f, 0.55f);
        return root;
    }

    private static SceneObject Panel(SceneObject root, GameArt? art, Vector2 size)
    {
        SceneObject panel = Element("Panel", root);
        panel.RectTransform!.SizeDelta = size;
        Image image = panel.AddComponent<Image>();
        image.Sprite = Sprite(art, GameArt.POPUP);
        if (image.Sprite != null && art != null)
        {
            // Slicing keeps the border at its painted size, so one picture can serve panels of
            // different sizes without distorted corners.
            image.Type = ImageType.Sliced;
            image.Border = art.SliceBorder(GameArt.POPUP);
        }
        else
        {
            image.Color = _panel;
        }

        return panel;
    }

    private static void TextButton(SceneObject panel, GameArt? art, string text, Vector2 position, Action onClick)
    {
        // The caption also names the object, so renaming a button changes the name it is found by
        // in the tree.
        SceneObject obj = Element(text, panel);
        RectTransform rect = obj.RectTransform!;
        rect.SizeDelta = new Vector2(360f, 96f);
        rect.AnchoredPosition = position;
        Image image = obj.AddComponent<Image>();
        image.Sprite = Sprite(art, GameArt.BUTTON_ORANGE);
        if (image.Sprite != null && art != null)
        {
            image.Type = ImageType.Sliced;
            image.Border = art.SliceBorder(GameArt.BUTTON_ORANGE);
        }
        else
        {
            image.Color = _wood;
        }

        obj.AddComponent<Button>().OnClick.AddListener(onClick);
        TextLabel label = Label("Text", obj, new Vector2(0.5f, 0.5f), Vector2.Zero, 40f);
        // Replaces the dark ink colour that Label sets, for contrast with the button's face.
        label.Color = Color.White;
        label.Text = text;
    }
}
