/*
 * Builds the object trees of the gallery's four screens in code. Register files one builder per
 * screen under the UI folder's path; a builder runs when its template is instantiated, not at
 * registration, and takes its sprites from a GalleryArt that is already packed. Each builder
 * starts from ScreenRoot, adds its parts through small helpers such as Plate, Label and Digits,
 * then attaches the screen's controller and hands it the parts it drives. Positions given to
 * Element are offsets from the parent's centre, with y growing upwards.
 */
using System.Numerics;
using Tessra.Common.UI;
using Tessra.Common.Utils;

namespace Timberline.Tools;

/// <summary>The layouts of the gallery's screens, registered as templates under the UI manager's folder.</summary>
public static class GalleryTemplates
{
    /// <summary>
    /// These names serve twice: as the last part of the template path and as the name of the
    /// screen's root object. GalleryShowcase asks for a screen by the bare name, without the
    /// folder.
    /// </summary>
    public const string FIRST = "GalleryFirst";
    public const string SECOND = "GallerySecond";
    public const string DIALOG = "GalleryDialog";
    public const string POPUP = "GalleryPopup";

    /// <summary>
    /// The literal positions below are laid out for this size, but only PanelSize and Label's
    /// fallback width read the constants, so changing them does not rescale the screens.
    /// </summary>
    private const float DESIGN_WIDTH = 720f;
    private const float DESIGN_HEIGHT = 1280f;

    /// <summary>
    /// The folder must be the one the UI manager looks in, so GalleryShowcase passes its
    /// BaseUIPath; with the default, the first screen becomes "UI/GalleryFirst". The lambdas
    /// capture art, so screens built later share one atlas.
    /// </summary>
    public static void Register(TemplateRegistry templates, GalleryArt art, string baseUIPath = "UI")
    {
        templates.Register($"{baseUIPath}/{FIRST}", (host, parent) => First(host, parent, art));
        templates.Register($"{baseUIPath}/{SECOND}", (host, parent) => Second(host, parent, art));
        templates.Register($"{baseUIPath}/{DIALOG}", (host, parent) => Dialog(host, parent, art));
        templates.Register($"{baseUIPath}/{POPUP}", (host, parent) => Popup(host, parent, art));
    }

    /// <summary>The curves in the order the plot shows them.</summary>
    public static IReadOnlyList<TweenFunc.TweenType> PlottedCurves { get; } =
        [.. Enum.GetValues<TweenFunc.TweenType>().Where(t => t != TweenFunc.TweenType.TWEEN_EASING_MAX)];

    private static SceneObject First(EngineHost host, SceneObject? parent, GalleryArt art)
    {
        SceneObject root = ScreenRoot(host, FIRST, parent);
        Fill(root, art, GalleryLook.Background);
        Header(root, art, "Timberline UI kit");

        SceneObject numbers = Element("Numbers", root, new Vector2(0f, 335f), new Vector2(560f, 230f));
        Plate(numbers, art, GalleryLook.Panel);
        Label(numbers, "Bitmap digits and a streak", new Vector2(0f, 85f), 22f, GalleryLook.Ink);
        BitmapNumberUI digits = Digits(numbers, art, "Digits", new Vector2(0f, 25f), 4);
        // The runner sits on the same object as the BitmapNumberUI and is given no reference to
        // it. Its duration of 0.6 is shorter than the one-second beat at which GalleryFirstUI
        // starts the next number.
        NumberRunBitmapText digitRun = digits.SceneObject.AddComponent(new NumberRunBitmapText { Duration = 0.6f });
        BitmapNumberUI streak = Digits(numbers, art, "Streak", new Vector2(0f, -50f), 5);

        // The score panel spans the centre, with nothing drawn on the centre itself.
        SceneObject panel = Element("Panel", root, Vector2.Zero, PanelSize());
        Plate(panel, art, GalleryLook.Panel);
        Label(panel, "Score", new Vector2(0f, 95f), 26f, GalleryLook.Ink);
        // The box is 70 high around -55, so it reaches from -90 to -20 and leaves the panel's
        // centre bare.
        SceneObject scoreObject = Element("Score", panel, new Vector2(0f, -55f), new Vector2(520f, 70f));
        TextLabel scoreLabel = scoreObject.AddComponent<TextLabel>();
        scoreLabel.FontSize = 56f;
        scoreLabel.Color = GalleryLook.Ink;
        NumberRunText score = scoreObject.AddComponent(new NumberRunText { Duration = 0.9f });
        Label(panel, "runs up, digits grouped", new Vector2(0f, -115f), 20f, GalleryLook.Ink);

        Label(root, "Easing curves", new Vector2(0f, -192f), 26f, GalleryLook.Panel);
        CurveGrid(root, art);

        // GalleryFirstUI reaches these properties through ?., so one left unset throws nothing:
        // that number just never runs.
        GalleryFirstUI controller = root.AddComponent<GalleryFirstUI>();
        controller.Digits = digitRun;
        controller.Streak = streak;
        controller.Score = score;
        return root;
    }

    private static SceneObject Second(EngineHost host, SceneObject? parent, GalleryArt art)
    {
        SceneObject root = ScreenRoot(host, SECOND, parent);
        Fill(root, art, GalleryLook.SecondBackground);
        Header(root, art, "Second screen");
        SceneObject panel = Element("Panel", root, new Vector2(0f, 120f), new Vector2(560f, 320f));
        Plate(panel, art, GalleryLook.Panel);
        Label(panel, "Arrived through the fade", new Vector2(0f, 100f), 28f, GalleryLook.Ink);
        BitmapNumberUI countdown = Digits(panel, art, "Countdown", new Vector2(0f, -10f), 2);
        Label(panel, "a popup comes next", new Vector2(0f, -110f), 22f, GalleryLook.Ink);
        root.AddComponent<GallerySecondUI>().Countdown = countdown;
        return root;
    }

    private static SceneObject Dialog(EngineHost host, SceneObject? parent, GalleryArt art)
    {
        SceneObject root = ScreenRoot(host, DIALOG, parent);
        // The overlay is created before the content, which has to lie over it, and is kept because
        // the animation takes it as a part of its own.
        Image overlay = Fill(root, art, GalleryLook.Dim);
        SceneObject content = Element("Content", root, Vector2.Zero, new Vector2(520f, 360f));
        Plate(content, art, GalleryLook.Dialog);
        // The group sits on the content, not the root, so its opacity leaves the overlay alone.
        content.AddComponent<OpacityGroup>();
        Label(content, "Dialog", new Vector2(0f, 110f), 44f, GalleryLook.Ink);
        Label(content, "slides in over a dimmed overlay", new Vector2(0f, 30f), 24f, GalleryLook.Ink);
        SceneObject ok = Element("OK", content, new Vector2(0f, -110f), new Vector2(200f, 72f));
        Plate(ok, art, GalleryLook.Header);
        ok.AddComponent<Button>();
        Label(ok, "OK", Vector2.Zero, 32f, Color.White);

        DialogAnim anim = root.AddComponent(new DialogAnim { ObjectContent = content.Transform, ImageOverlay = overlay });
        GalleryDialogUI controller = root.AddComponent<GalleryDialogUI>();
        controller.Anim = anim;
        ok.GetComponent<Button>()!.OnClick.AddListener(() => controller.Close(null));
        return root;
    }

    private static SceneObject Popup(EngineHost host, SceneObject? parent, GalleryArt art)
    {
        SceneObject root = ScreenRoot(host, POPUP, parent);
        Image overlay = Fill(root, art, GalleryLook.Dim);
        SceneObject content = Element("Content", root, new Vector2(0f, -80f), new Vector2(440f, 260f));
        Plate(content, art, GalleryLook.Popup);
        Label(content, "Popup", new Vector2(0f, 40f), 44f, GalleryLook.Ink);
        Label(content, "from the right to the centre", new Vector2(0f, -40f), 22f, GalleryLook.Ink);
        // The initialiser sets both parts before AddComponent receives the animation. The
        // controller gets its reference afterwards and skips the slide if Anim is null.
        PopupAnim anim = root.AddComponent(new PopupAnim { ImageOverlay = overlay, ObjContent = content.Transform });
        root.AddComponent<GalleryPopupUI>().Anim = anim;
        return root;
    }

    /// <summary>
    /// Doubles the half shares into full sizes: 720 × 2 × 0.4 = 576 wide and 1280 × 2 × 0.115 =
    /// 294.4 high.
    /// </summary>
    private static Vector2 PanelSize() =>
        new(DESIGN_WIDTH * 2f * GalleryLook.PANEL_HALF_WIDTH_SHARE, DESIGN_HEIGHT * 2f * GalleryLook.PANEL_HALF_HEIGHT_SHARE);

    /// <summary>Every curve in a grid of small tiles along the bottom: 8 across, 4 down.</summary>
    private static void CurveGrid(SceneObject root, GalleryArt art)
    {
        const int columns = 8;
        const float tileWidth = 82f;
        const float tileHeight = 92f;
        const float gap = 4f;
        // Half the grid's width to the left of the centre: 8 × 82 + 7 × 4 = 684, so left is -342
        // and 18 units stay free on each side of a 720-wide area.
        float left = -((columns * tileWidth) + ((columns - 1) * gap)) / 2f;
        // Four rows take 4 × 92 + 3 × 4 = 380 units and end at -596, inside the -640 edge of a
        // 1280-high area. A 33rd curve would open a fifth row ending at -692, past that edge.
        float top = -216f;
        IReadOnlyList<TweenFunc.TweenType> curves = PlottedCurves;
        for (int i = 0; i < curves.Count; i++)
        {
            int column = i % columns;
            int row = i / columns;
            // Half a tile is added because Element places by the centre. Index 9 falls in column
            // 1, row 1: x = -342 + 86 + 41 = -215 and y = -216 - 96 - 46 = -358.
            var centre = new Vector2(left + (column * (tileWidth + gap)) + (tileWidth / 2f), top - (row * (tileHeight + gap)) - (tileHeight / 2f));
            SceneObject tile = Element($"Curve{(int)curves[i]}", root, centre, new Vector2(tileWidth, tileHeight));
            Plate(tile, art, GalleryLook.Tile, 8f);

            // The plot gives up the tile's top 16 units to the name: 76 high and centred at -8, it
            // runs from -46 to 30 in a tile spanning -46 to 46.
            SceneObject plotObject = Element("Plot", tile, new Vector2(0f, -8f), new Vector2(tileWidth, tileHeight - 16f));
            CurvePlot plot = plotObject.AddComponent<CurvePlot>();
            plot.Curve = curves[i];
            plot.EasingParam = curves[i] == TweenFunc.TweenType.CUSTOM_EASING ? [0f, 0f, 0.2f, 1.2f, 0.6f, -0.2f, 1f, 1f] : null;
            plot.Dot = art.Dot;
            plot.Line = art.White;
            plot.Color = GalleryLook.Curve;
            plot.RaycastTarget = false;

            Label(tile, ShortName(curves[i]), new Vector2(0f, (tileHeight / 2f) - 10f), 13f, GalleryLook.Panel);
        }
    }

    /// <summary>
    /// Turns "Sine_EaseInOut" into "Sine InOut". CUSTOM_EASING needs its own case because the
    /// ordinal, case-sensitive replace does not match its capitals.
    /// </summary>
    private static string ShortName(TweenFunc.TweenType type) => type == TweenFunc.TweenType.CUSTOM_EASING
        ? "Custom"
        : type.ToString().Replace("_Ease", " ", StringComparison.Ordinal);

    /// <summary>
    /// The helpers copy the parent's layer to each child, so setting Layers.UI here puts the whole
    /// screen on it. The host is passed separately because parent may be null.
    /// </summary>
    private static SceneObject ScreenRoot(EngineHost host, string name, SceneObject? parent)
    {
        var root = new SceneObject(host, name, isRect: true, parent: parent) { Layer = Layers.UI };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();
        return root;
    }

    private static SceneObject Element(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent, isRect: true) { Layer = parent.Layer };
        obj.RectTransform!.SizeDelta = size;
        obj.RectTransform.AnchoredPosition = position;
        return obj;
    }

    /// <summary>
    /// Returns the image so that Dialog and Popup can hand it to their animation as the overlay.
    /// </summary>
    private static Image Fill(SceneObject root, GalleryArt art, Color color)
    {
        var obj = new SceneObject("Fill", root, isRect: true) { Layer = root.Layer };
        obj.RectTransform!.Stretch();
        Image image = obj.AddComponent<Image>();
        image.Sprite = art.White;
        image.Color = color;
        return image;
    }

    private static void Header(SceneObject root, GalleryArt art, string title)
    {
        var band = new SceneObject("Header", root, isRect: true) { Layer = root.Layer };
        RectTransform rect = band.RectTransform!;
        rect.Stretch();
        // After the full stretch only the bottom anchor is raised, to 1 - 0.12 = 0.88, so the band
        // keeps its share at any area height.
        rect.AnchorMin = new Vector2(0f, 1f - GalleryLook.HEADER_SHARE);
        Image image = band.AddComponent<Image>();
        image.Sprite = art.White;
        image.Color = GalleryLook.Header;
        SceneObject text = Label(band, title, Vector2.Zero, 44f, Color.White);
        // Replaces the box Label worked out, as wide as the band and 44 × 1.4 = 61.6 high, with a
        // fixed one.
        text.RectTransform!.SizeDelta = new Vector2(520f, 80f);
    }

    /// <summary>
    /// The default border of 16 is wider than the panel sprite's corner radius of 14, so the
    /// rounding stays within the corner slices. The small curve tiles pass 8 instead.
    /// </summary>
    private static void Plate(SceneObject obj, GalleryArt art, Color color, float border = GalleryArt.PANEL_BORDER)
    {
        Image image = obj.AddComponent<Image>();
        image.Sprite = art.Panel;
        image.Type = ImageType.Sliced;
        image.Border = new Vector4(border);
        image.Color = color;
    }

    private static SceneObject Label(SceneObject parent, string text, Vector2 position, float size, Color color)
    {
        // The width is read from the parent once, here, so the parent must already have its size;
        // a later resize does not reach the label. The height follows the font: size 20 gives 28.
        SceneObject obj = Element("Label", parent, position, new Vector2(parent.RectTransform?.Rect.Width ?? DESIGN_WIDTH, size * 1.4f));
        TextLabel label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.WordWrap = false;
        return obj;
    }

    /// <summary>A row of digit slots centred on a point, with a streak sign that shows only for streaks.</summary>
    private static BitmapNumberUI Digits(SceneObject parent, GalleryArt art, string name, Vector2 position, int slots)
    {
        SceneObject holder = Element(name, parent, position, new Vector2(300f, 60f));
        SceneObject row = Element("Row", holder, Vector2.Zero, Vector2.Zero);
        SceneObject sample = Element("Sample", row, Vector2.Zero, new Vector2(36f, 48f));
        Image sampleImage = sample.AddComponent<Image>();
        sampleImage.RaycastTarget = false;
        // Inactive, so the sample, which has no sprite of its own, does not show; BitmapNumberUI
        // receives it by reference.
        sample.SetActive(false);
        SceneObject signObject = Element("Sign", row, Vector2.Zero, art.StreakSign.Size);
        Image sign = signObject.AddComponent<Image>();
        sign.Sprite = art.StreakSign;
        sign.Color = GalleryLook.Header;
        sign.RaycastTarget = false;
        signObject.SetActive(false);
        OpacityGroup group = holder.AddComponent<OpacityGroup>();
        // NumberSprites is indexed by digit, so its order from 0 to 9 must hold.
        return holder.AddComponent(new BitmapNumberUI
        {
            NumberSprites = art.Digits,
            StreakSignImage = sign,
            NumberImageSample = sampleImage,
            CanvasGroup = group,
            Spacing = 2f,
            DigitCount = slots,
        });
    }
}
