/*
 * Builds the celebration's object tree in one pass and adds HighScoreUI last, so that component
 * receives finished references. FlowScreens registers Build under HighScoreUI.NAME. Objects are
 * made from back to front: the blurred picture, a tint, the rays and glow, then the Content node
 * with the ribbon, stars, score and button. The rays and glow hang from the root and the rest from
 * Content, so the entrance animation scales and fades Content without touching the light behind
 * it.
 */
using System.Numerics;

/// <summary>
/// The high-score celebration's layout: the blurred capture over the whole screen, two wheels of golden rays
/// turning behind the panel, and the panel with its ribbon, stars, the new best score and the continue button,
/// which pops in through the "high_score" animation.
/// </summary>
internal static class HighScoreTemplate
{
    public const string RIBBON_TEXT = "NEW BEST!";

    public const float BLUR_RADIUS = 10f;

    private const float ANIMATION_SECONDS = 0.9f;

    public static SceneObject Build(EngineHost host, SceneObject? parent, GameArt art)
    {
        // Without a parent the screen falls back to Layers.UI; otherwise it takes the parent's
        // layer. The object is made with isRect, which is what lets the next line assume a
        // RectTransform.
        var root = new SceneObject(host, HighScoreUI.NAME, isRect: true, parent: parent) { Layer = parent?.Layer ?? Layers.UI };
        root.RectTransform!.Stretch();
        root.AddComponent<HitTester>();

        // The image starts with no sprite; HighScoreUI gets it together with the blur material
        // below. It takes raycasts, so touches beside the button land here and not on what lies
        // behind.
        Image background = UiBuild.AddImage(UiBuild.Stretched("BlurBackground", root), null, raycast: true);
        UiBuild.AddImage(UiBuild.Stretched("Tint", root), null, new Color(0.05f, 0.03f, 0.08f, 0.12f));

        var center = new Vector2(0f, 150f);
        Transform light = Rays(root, art, "Light", center, 10, new Vector2(120f, 1300f), new Color(1f, 0.86f, 0.45f, 0.32f));
        Transform light1 = Rays(root, art, "Light1", center, 7, new Vector2(70f, 1000f), new Color(1f, 0.95f, 0.75f, 0.28f));
        SceneObject glow = UiBuild.Node("Glow", root, UiBuild.Center, center, new Vector2(560f), UiBuild.Center);
        UiBuild.AddImage(glow, art.GetSprite(GameArt.GLOW), new Color(1f, 0.9f, 0.6f, 0.55f));

        SceneObject content = UiBuild.Node("Content", root, UiBuild.Center, Vector2.Zero, new Vector2(600f, 720f), UiBuild.Center);
        // The clip's Alpha track with a null target fades Content as a whole, and this group is
        // what carries that opacity to the children.
        content.AddComponent<OpacityGroup>();
        SceneObject ribbon = UiBuild.Node("Ribbon", content, UiBuild.Center, new Vector2(0f, 300f), new Vector2(520f, 130f), UiBuild.Center);
        UiBuild.AddSliced(ribbon, art, GameArt.BUTTON_ORANGE);
        FlowLook.Text(UiBuild.Node("Text", ribbon, UiBuild.Center, new Vector2(0f, 8f), new Vector2(480f, 100f), UiBuild.Center), RIBBON_TEXT, 72f, FlowLook.Cream, outline: true);

        // The side stars mirror each other in position and tilt. Their names are also the targets
        // of the Scale tracks below, so renaming a star means renaming its track.
        Star(content, art, "StarLeft", new Vector2(-150f, 170f), 110f, 14f);
        Star(content, art, "StarMiddle", new Vector2(0f, 200f), 150f, 0f);
        Star(content, art, "StarRight", new Vector2(150f, 170f), 110f, -14f);

        SceneObject board = UiBuild.Node("ScoreBoard", content, UiBuild.Center, new Vector2(0f, 30f), new Vector2(460f, 160f), UiBuild.Center);
        UiBuild.AddSliced(board, art, GameArt.PANEL, FlowLook.PlaqueTint);
        SceneObject scoreObj = UiBuild.Node("Score", board, UiBuild.Center, new Vector2(0f, 4f), new Vector2(440f, 130f), UiBuild.Center);
        TextLabel score = FlowLook.Text(scoreObj, "0", 96f, FlowLook.Cream, outline: true);

        Button next = FlowLook.WoodButton(content, art, "ContinueButton", new Vector2(0f, -150f), 380f, "CONTINUE", height: 110f, fontSize: 44f);

        Animator animator = content.AddComponent<Animator>();
        // Null targets mean Content itself, the object that holds the animator. Each star is held
        // at zero size before it pops: the middle one until key 0.45, the left until 0.55 and the
        // right until 0.6, so they appear one after another while the panel is settling.
        animator.AddClip(new AnimationClip(HighScoreUI.ANIMATION, ANIMATION_SECONDS)
            .Add(AnimationTrack.Scale(null, new(0f, new Vector2(0.2f)), new(0.4f, new Vector2(1.12f)), new(0.6f, new Vector2(0.96f)), new(0.75f, Vector2.One), new(1f, Vector2.One)))
            .Add(AnimationTrack.Alpha(null, new(0f, 0f), new(0.25f, 1f), new(1f, 1f)))
            .Add(AnimationTrack.Scale("StarMiddle", new(0f, Vector2.Zero), new(0.45f, Vector2.Zero), new(0.7f, new Vector2(1.3f)), new(0.85f, Vector2.One), new(1f, Vector2.One)))
            .Add(AnimationTrack.Scale("StarLeft", new(0f, Vector2.Zero), new(0.55f, Vector2.Zero), new(0.8f, new Vector2(1.25f)), new(0.92f, Vector2.One), new(1f, Vector2.One)))
            .Add(AnimationTrack.Scale("StarRight", new(0f, Vector2.Zero), new(0.6f, Vector2.Zero), new(0.85f, new Vector2(1.25f)), new(0.95f, Vector2.One), new(1f, Vector2.One))));
        // Puts the first frame in place at once: Content at a fifth of its size and fully
        // transparent, the stars at zero. Without it the panel would stand at full size until the
        // clip is played. The clip has to be added before it can be sampled by name.
        animator.Sample(HighScoreUI.ANIMATION, 0f);

        var blur = new Material(ShaderNames.BLUR) { Name = "HighScoreBlur" };
        blur.SetFloat(ShaderNames.BLUR_RADIUS, BLUR_RADIUS);
        root.AddComponent(new HighScoreUI
        {
            BlurBackground = background,
            BlurOverlayMaterial = blur,
            TextHighScore = score,
            Content = content,
            Light = light,
            Light1 = light1,
            ContinueButton = next,
        });
        return root;
    }

    // Soft rays around a centre: stretched glows, evenly turned.
    private static Transform Rays(SceneObject root, GameArt art, string name, Vector2 center, int count, Vector2 size, Color color)
    {
        // The wheel has no size and sits on the common centre, so turning the returned transform
        // swings all its rays round that point.
        SceneObject wheel = UiBuild.Node(name, root, UiBuild.Center, center, Vector2.Zero, UiBuild.Center);
        for (int i = 0; i < count; i++)
        {
            SceneObject ray = UiBuild.Node($"Ray{i}", wheel, UiBuild.Center, Vector2.Zero, size, UiBuild.Center);
            // A ray is centred on the wheel and reaches out both ways, so half a turn is enough to
            // fill the circle. With 10 rays the step is 18 degrees and the last stands at 162; a
            // ray at 180 would cover the first.
            ray.Transform.LocalRotation = 180f * i / count;
            UiBuild.AddImage(ray, art.GetSprite(GameArt.GLOW), color);
        }

        return wheel.Transform;
    }

    private static void Star(SceneObject parent, GameArt art, string name, Vector2 position, float size, float rotation)
    {
        SceneObject star = UiBuild.Node(name, parent, UiBuild.Center, position, new Vector2(size), UiBuild.Center);
        star.Transform.LocalRotation = rotation;
        UiBuild.AddImage(star, art.GetSprite(GameArt.STAR));
    }
}
