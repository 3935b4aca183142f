using System.Numerics;

/// <summary>
/// The rating prompt's four dialogs: the five stars, the store prompt, the feedback form and the thank-you. Each
/// is a wooden panel sliding over the dimmed screen, registered under its resource name.
/// </summary>
internal static class RatingTemplates
{
    public const int EMAIL_LIMIT = 120;
    public const int MESSAGE_LIMIT = 1000;

    private const float STAR_SIZE = 92f;
    private const float STAR_GAP = 12f;

    public static void Register(TemplateRegistry templates, GameArt art, string baseUIPath = "UI")
    {
        templates.Register($"{baseUIPath}/{RatingUI.NAME}", parent => Rating(parent, art));
        templates.Register($"{baseUIPath}/{StoreRatingUI.NAME}", parent => StoreRating(parent, art));
        templates.Register($"{baseUIPath}/{UserFeedbackUI.NAME}", parent => Feedback(parent, art));
        templates.Register($"{baseUIPath}/{FeedbackResultUI.NAME}", parent => FeedbackResult(parent, art));
    }

    private static SceneObject Rating(SceneObject? parent, GameArt art)
    {
        SceneObject root = DialogBuild.Root(RatingUI.NAME, parent);
        DialogBuild.Dialog(root, art, new Vector2(620f, 470f), out SceneObject panel);
        DialogBuild.Title(panel, "Enjoying Timberline?", -78f);
        DialogBuild.Body(panel, "Message", "Tap a star to tell us how you like it.", -160f, new Vector2(520f, 80f));

        var lit = new SceneObject[RatingUI.STAR_COUNT];
        var buttons = new Button[RatingUI.STAR_COUNT];
        float left = -((RatingUI.STAR_COUNT - 1) * (STAR_SIZE + STAR_GAP)) / 2f;
        for (int i = 0; i < RatingUI.STAR_COUNT; i++)
        {
            SceneObject star = UiBuild.Node($"Star{i + 1}", panel, UiBuild.Center, new Vector2(left + (i * (STAR_SIZE + STAR_GAP)), -70f), new Vector2(STAR_SIZE), UiBuild.Center);
            Image hollow = UiBuild.AddImage(star, art.GetSprite(GameArt.STAR_EMPTY), raycast: true);
            buttons[i] = star.AddComponent<Button>();
            buttons[i].TargetGraphic = hollow;
            lit[i] = UiBuild.Node("Lit", star, UiBuild.Center, Vector2.Zero, new Vector2(STAR_SIZE));
            UiBuild.AddImage(lit[i], art.GetSprite(GameArt.STAR));
            lit[i].SetActive(false);
        }

        RatingUI controller = root.AddComponent(new RatingUI { ObjStars = lit });
        for (int i = 0; i < RatingUI.STAR_COUNT; i++)
        {
            int star = i + 1;
            buttons[i].OnClick.AddListener(() => controller.Rate(star));
        }

        CloseButton(panel, art, controller.Close);
        return root;
    }

    private static SceneObject StoreRating(SceneObject? parent, GameArt art)
    {
        SceneObject root = DialogBuild.Root(StoreRatingUI.NAME, parent);
        DialogBuild.Dialog(root, art, new Vector2(620f, 500f), out SceneObject panel);
        DialogBuild.Title(panel, "Thank you!", -78f, 52f);
        DialogBuild.Body(panel, "Message", "Would you say so on the store too? A few words help a lot.", -190f, new Vector2(520f, 130f));
        StoreRatingUI controller = root.AddComponent<StoreRatingUI>();
        DialogBuild.TextButton(panel, art, "OK", "Rate now", UiBuild.Bottom, new Vector2(0f, 178f), new Vector2(340f, 96f), true, controller.Ok);
        DialogBuild.TextButton(panel, art, "Later", "Later", UiBuild.Bottom, new Vector2(0f, 74f), new Vector2(240f, 76f), false, controller.Later);
        CloseButton(panel, art, controller.Close);
        return root;
    }

    private static SceneObject Feedback(SceneObject? parent, GameArt art)
    {
        SceneObject root = DialogBuild.Root(UserFeedbackUI.NAME, parent);
        DialogBuild.Dialog(root, art, new Vector2(640f, 720f), out SceneObject panel, 90f);
        DialogBuild.Title(panel, "Help us improve", -78f);
        DialogBuild.Body(panel, "Message", "What could make Timberline better for you?", -150f, new Vector2(540f, 70f), 28f);
        InputField email = DialogBuild.Field(panel, art, "Email", "Your e-mail (optional)", -236f, new Vector2(540f, 76f), false, InputFieldContentType.EmailAddress, EMAIL_LIMIT);
        InputField message = DialogBuild.Field(panel, art, "Feedback", "Your message", -400f, new Vector2(540f, 220f), true, InputFieldContentType.Standard, MESSAGE_LIMIT);
        UserFeedbackUI controller = root.AddComponent(new UserFeedbackUI { InputEmail = email, InputMessage = message });
        DialogBuild.TextButton(panel, art, "Send", "Send", UiBuild.Bottom, new Vector2(0f, 82f), new Vector2(300f, 96f), true, controller.Send);
        CloseButton(panel, art, controller.Close);
        return root;
    }

    private static SceneObject FeedbackResult(SceneObject? parent, GameArt art)
    {
        SceneObject root = DialogBuild.Root(FeedbackResultUI.NAME, parent);
        DialogBuild.Dialog(root, art, new Vector2(580f, 420f), out SceneObject panel);
        DialogBuild.Title(panel, "Thank you!", -78f, 52f);
        DialogBuild.Body(panel, "Message", "Your words are on their way to us. We read every one.", -180f, new Vector2(480f, 120f));
        FeedbackResultUI controller = root.AddComponent<FeedbackResultUI>();
        DialogBuild.TextButton(panel, art, "Close", "OK", UiBuild.Bottom, new Vector2(0f, 78f), new Vector2(240f, 90f), true, controller.Close);
        return root;
    }

    private static void CloseButton(SceneObject panel, GameArt art, Action onClick) =>
        DialogBuild.IconButton(panel, art, "CloseButton", "close", UiBuild.TopRight, new Vector2(-30f, -30f), 78f, onClick);
}
