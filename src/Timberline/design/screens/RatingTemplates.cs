/*
 * Registers and builds the four dialogs of the rating prompt. Register only stores builders; a
 * dialog is created when the registry calls one with a host and a parent. Each builder follows the
 * same path: Root makes the full-screen object, Dialog adds overlay, panel and animation, Message
 * writes the text, and then the controller is attached and the buttons are tied to its methods.
 * The controller has to exist before any listener is added, since the listeners are methods of
 * that one object.
 */
using System.Numerics;
using Tessra.Common.UI;

/// <summary>
/// The rating prompt's four dialogs: the five stars, the store prompt, the feedback form and the thank-you. Each
/// is a wooden popup sliding over the dimmed screen, registered under its resource name.
/// </summary>
internal static class RatingTemplates
{
    /// <summary>
    /// These two limits are passed to the e-mail and message fields in Feedback.
    /// </summary>
    public const int EMAIL_LIMIT = 120;
    public const int MESSAGE_LIMIT = 1000;

    private const float STAR_SIZE = 92f;
    private const float STAR_GAP = 10f;


    /// <summary>
    /// Resource names are the base path, a slash and the controller's NAME, so a different base
    /// path changes all four. The lambdas hold on to the given art and use it for every dialog
    /// built later.
    /// </summary>
    public static void Register(TemplateRegistry templates, GameArt art, string baseUIPath = "UI")
    {
        templates.Register($"{baseUIPath}/{RatingUI.NAME}", (host, parent) => Rating(host, parent, art));
        templates.Register($"{baseUIPath}/{StoreRatingUI.NAME}", (host, parent) => StoreRating(host, parent, art));
        templates.Register($"{baseUIPath}/{UserFeedbackUI.NAME}", (host, parent) => Feedback(host, parent, art));
        templates.Register($"{baseUIPath}/{FeedbackResultUI.NAME}", (host, parent) => FeedbackResult(host, parent, art));
    }

    /// <summary>
    /// Builds the star dialog in two passes: first the star pictures and buttons, then the
    /// listeners, because the controller they call is created with the filled array of lit stars.
    /// </summary>
    private static SceneObject Rating(EngineHost host, SceneObject? parent, GameArt art)
    {
        SceneObject root = Root(host, RatingUI.NAME, parent);
        SceneObject panel = Dialog(root, art, new Vector2(620f, 440f), "RATE US");
        Message(panel, "Enjoying Timberline?\nTap a star to tell us!", new Vector2(0f, 70f), new Vector2(520f, 110f), 36f);

        var lit = new SceneObject[RatingUI.STAR_COUNT];
        var buttons = new Button[RatingUI.STAR_COUNT];
        // Centres the row on the panel. With five stars the pitch is 92 + 10 = 102, so left is
        // -204 and the centres fall at -204, -102, 0, 102 and 204.
        float left = -((RatingUI.STAR_COUNT - 1) * (STAR_SIZE + STAR_GAP)) / 2f;
        for (int i = 0; i < RatingUI.STAR_COUNT; i++)
        {
            SceneObject star = UiBuild.Node($"Star{i + 1}", panel, UiBuild.Center, new Vector2(left + (i * (STAR_SIZE + STAR_GAP)), -80f), new Vector2(STAR_SIZE), UiBuild.Center);
            Image hollow = UiBuild.AddImage(star, art.GetSprite(GameArt.STAR_EMPTY), raycast: true);
            buttons[i] = star.AddComponent<Button>();
            buttons[i].TargetGraphic = hollow;
            // The lit star is a separate child over the hollow one and starts hidden. Switching it
            // on or off leaves the button and its hollow picture untouched.
            lit[i] = UiBuild.Node("Lit", star, UiBuild.Center, Vector2.Zero, new Vector2(STAR_SIZE), UiBuild.Center);
            UiBuild.AddImage(lit[i], art.GetSprite(GameArt.STAR));
            lit[i].SetActive(false);
        }

        RatingUI controller = root.AddComponent(new RatingUI { ObjStars = lit });
        for (int i = 0; i < RatingUI.STAR_COUNT; i++)
        {
            // Each listener needs its own copy. A lambda that captured i would read it after the
            // loop has ended, so every star would report the same number. The copy also turns the
            // index into a rating from 1: the first star sends 1.
            int star = i + 1;
            buttons[i].OnClick.AddListener(() => controller.Rate(star));
        }

        CloseButton(panel, art).OnClick.AddListener(controller.Close);
        return root;
    }

    /// <summary>
    /// Offers three ways out, each with its own controller method: Ok, Later and Close from the
    /// corner button.
    /// </summary>
    private static SceneObject StoreRating(EngineHost host, SceneObject? parent, GameArt art)
    {
        SceneObject root = Root(host, StoreRatingUI.NAME, parent);
        SceneObject panel = Dialog(root, art, new Vector2(620f, 500f), "THANK YOU!");
        Message(panel, "Would you say so on the store too?\nA few words help us a lot.", new Vector2(0f, 80f), new Vector2(540f, 130f), 34f);
        StoreRatingUI controller = root.AddComponent<StoreRatingUI>();
        FlowLook.WoodButton(panel, art, "OkButton", new Vector2(0f, -70f), 340f, "RATE NOW", icon: "play").OnClick.AddListener(controller.Ok);
        FlowLook.WoodButton(panel, art, "LaterButton", new Vector2(0f, -172f), 240f, "LATER", orange: true, height: 80f, fontSize: 34f).OnClick.AddListener(controller.Later);
        CloseButton(panel, art).OnClick.AddListener(controller.Close);
        return root;
    }

    /// <summary>
    /// The two input fields are built before the controller because it takes them as references.
    /// The panel sits at y = 90 rather than Dialog's default of 30, which puts this tall form 60
    /// units higher than the other three.
    /// </summary>
    private static SceneObject Feedback(EngineHost host, SceneObject? parent, GameArt art)
    {
        SceneObject root = Root(host, UserFeedbackUI.NAME, parent);
        SceneObject panel = Dialog(root, art, new Vector2(640f, 700f), "FEEDBACK", 90f);
        Message(panel, "What would make Timberline\nbetter for you?", new Vector2(0f, 232f), new Vector2(540f, 90f), 32f);
        InputField email = FlowLook.Field(panel, "EmailField", "Your e-mail (optional)", new Vector2(0f, 128f), new Vector2(540f, 72f), false, InputFieldContentType.EmailAddress, EMAIL_LIMIT);
        InputField message = FlowLook.Field(panel, "MessageField", "Your message", new Vector2(0f, -52f), new Vector2(540f, 212f), true, InputFieldContentType.Standard, MESSAGE_LIMIT);
        UserFeedbackUI controller = root.AddComponent(new UserFeedbackUI { InputEmail = email, InputMessage = message });
        FlowLook.WoodButton(panel, art, "SendButton", new Vector2(0f, -246f), 300f, "SEND").OnClick.AddListener(controller.Send);
        CloseButton(panel, art).OnClick.AddListener(controller.Close);
        return root;
    }

    /// <summary>
    /// Has no corner button: the wooden OK button, although named "CloseButton", is the one
    /// control, and it calls Close.
    /// </summary>
    private static SceneObject FeedbackResult(EngineHost host, SceneObject? parent, GameArt art)
    {
        SceneObject root = Root(host, FeedbackResultUI.NAME, parent);
        SceneObject panel = Dialog(root, art, new Vector2(580f, 420f), "THANK YOU!");
        Message(panel, "Your words are on their way.\nWe read every one!", new Vector2(0f, 50f), new Vector2(500f, 130f), 34f);
        FeedbackResultUI controller = root.AddComponent<FeedbackResultUI>();
        FlowLook.WoodButton(panel, art, "CloseButton", new Vector2(0f, -110f), 240f, "OK").OnClick.AddListener(controller.Close);
        return root;
    }

    /// <summary>
    /// Fills the parent and takes over its layer, or uses the UI layer without a parent. The object
    /// is created with isRect: true, which the RectTransform access on the next line relies on.
    /// </summary>
    private static SceneObject Root(EngineHost host, string name, SceneObject? parent)
    {
        var root = new SceneObject(host, name, isRect: true, parent: parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();
        return root;
    }

    /// <summary>The dimmed screen and the popup sliding over it; the animation goes on the root, before the screen's controller.</summary>
    private static SceneObject Dialog(SceneObject root, GameArt art, Vector2 size, string title, float y = 30f)
    {
        Image overlay = FlowLook.DimOverlay(root);
        SceneObject panel = FlowLook.Popup(root, art, size, title, new Vector2(0f, y));
        panel.AddComponent<OpacityGroup>();
        root.AddComponent(new DialogAnim { ObjectContent = panel.Transform, ImageOverlay = overlay });
        return panel;
    }

    /// <summary>
    /// Returns nothing because the dialogs' texts are fixed once built; a text that has to change
    /// later would need its label handed to the controller.
    /// </summary>
    private static void Message(SceneObject panel, string text, Vector2 position, Vector2 size, float fontSize)
    {
        SceneObject obj = UiBuild.Node("Message", panel, UiBuild.Center, position, size, UiBuild.Center);
        TextLabel label = FlowLook.Text(obj, text, fontSize, FlowLook.Ink);
        label.LineSpacing = 1.2f;
    }

    /// <summary>
    /// Anchored to the panel's top right corner, so the negative offsets move it inwards and it
    /// keeps its place whatever the panel's size. The caller adds the listener.
    /// </summary>
    private static Button CloseButton(SceneObject panel, GameArt art) =>
        FlowLook.RoundButton(panel, art, "CloseButton", new Vector2(-18f, -18f), "close", 84f, UiBuild.TopRight);
}
