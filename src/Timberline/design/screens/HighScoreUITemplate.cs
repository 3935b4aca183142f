/*
 * Lays out a celebration screen and hands its parts to HighScoreUI, which is added once they all
 * exist. The blurred picture and the veil fill the root, and the remaining parts are children of
 * Content in back-to-front order: two sunbursts, glow, star, ribbon, score and button. Because the
 * light is inside Content too, the entrance clip from HighScoreAnimation scales, turns and fades
 * it together with the text.
 */
using System.Numerics;

/// <summary>
/// The new-best celebration's layout: the blurred capture of the screen under a warm veil, two sunbursts of rays
/// turning at different speeds behind a big star, "NEW BEST!" with the score, and the continue button.
/// </summary>
internal static class HighScoreUITemplate
{
    public const string NAME = HighScoreUI.NAME;

    private const float BLUR_RADIUS = 6f;

    public static SceneObject Build(SceneObject? parent, GameArt art)
    {
        SceneObject root = ScreenLook.Root(NAME, parent);
        // Left without a sprite here and passed to HighScoreUI along with its material. Raycasts
        // are on, so touches that miss the button stop at this image.
        Image blurred = UiBuild.AddImage(UiBuild.Stretched("BlurBackground", root), null, raycast: true);
        UiBuild.AddImage(UiBuild.Stretched("Veil", root), null, new Color(0.12f, 0.06f, 0.02f, 0.45f));

        SceneObject content = UiBuild.Node("Content", root, UiBuild.Center, new Vector2(0f, 40f), new Vector2(640f, 900f));
        // The entrance clip has an Alpha track aimed at the animator's own object, so the group
        // and the animator must sit on the same node.
        content.AddComponent<OpacityGroup>();
        content.AddComponent<Animator>().AddClip(HighScoreAnimation.Create());

        // The bursts differ in ray count and length and are returned as separate transforms, so
        // each can be turned on its own.
        Transform light = Sunburst(content, art, "Light", 12, 820f, new Color(1f, 0.86f, 0.45f, 0.34f));
        Transform light1 = Sunburst(content, art, "Light1", 8, 640f, new Color(1f, 0.95f, 0.7f, 0.4f));
        SceneObject glow = UiBuild.Node("Glow", content, UiBuild.Center, new Vector2(0f, 150f), new Vector2(520f));
        UiBuild.AddImage(glow, art.GetSprite(GameArt.GLOW), new Color(1f, 0.8f, 0.4f, 0.9f));
        SceneObject star = UiBuild.Node("Star", content, UiBuild.Center, new Vector2(0f, 150f), new Vector2(300f));
        UiBuild.AddImage(star, art.GetSprite(GameArt.STAR));

        SceneObject ribbon = UiBuild.Node("Ribbon", content, UiBuild.Center, new Vector2(0f, -60f), new Vector2(520f, 110f));
        UiBuild.AddSliced(ribbon, art, GameArt.PANEL, ScreenLook.PlaqueTint);
        ScreenLook.Outline(UiBuild.AddText(UiBuild.Stretched("Text", ribbon), "NEW BEST!", 58f, ScreenLook.Cream), 3f);

        SceneObject scoreObj = UiBuild.Node("Score", content, UiBuild.Center, new Vector2(0f, -190f), new Vector2(600f, 140f));
        TextLabel score = UiBuild.AddText(scoreObj, "0", 112f, ScreenLook.Gold);
        ScreenLook.Outline(score, 5f);

        Button proceed = ScreenLook.TextButton(content, art, "Continue", "CONTINUE", new Vector2(0f, -350f), 380f, green: true);

        root.AddComponent(new HighScoreUI
        {
            BlurBackground = blurred,
            BlurOverlayMaterial = BlurMaterial(),
            TextHighScore = score,
            Content = content,
            Light = light,
            Light1 = light1,
            ContinueButton = proceed,
        });
        return root;
    }

    /// <summary>
    /// Makes a new material on each call, so setting the radius here does not alter the blur of
    /// another screen.
    /// </summary>
    private static Material BlurMaterial()
    {
        var material = new Material(ShaderNames.BLUR) { Name = "HighScoreBlur" };
        material.SetFloat(ShaderNames.BLUR_RADIUS, BLUR_RADIUS);
        return material;
    }

    /// <summary>Soft rays round a centre: thin stretched glows, evenly turned.</summary>
    private static Transform Sunburst(SceneObject content, GameArt art, string name, int rays, float length, Color color)
    {
        // Shares the offset of 150 with the glow and the star in Build; move all of them together
        // or the rays will no longer spread from the star.
        SceneObject burst = UiBuild.Node(name, content, UiBuild.Center, new Vector2(0f, 150f), Vector2.Zero);
        for (int i = 0; i < rays; i++)
        {
            // Width follows length at 14 percent: the 820 burst gets rays about 115 wide, the 640
            // one about 90.
            SceneObject ray = UiBuild.Node($"Ray{i}", burst, UiBuild.Center, Vector2.Zero, new Vector2(length * 0.14f, length));
            // Rays extend to both sides of the centre, so 180 degrees covers the full circle: 12
            // rays stand 15 degrees apart, 8 rays 22.5.
            ray.Transform.LocalRotation = 180f * i / rays;
            UiBuild.AddImage(ray, art.GetSprite(GameArt.GLOW), color);
        }

        return burst.Transform;
    }
}
