using System.Numerics;

/// <summary>
/// Paints the tutorial's hint hand: a cartoon hand pointing up with its index finger, in a blue sleeve, once with
/// the finger raised and once pressing down with a tap ring around the fingertip. Both pictures have the same size
/// and the raised fingertip at the same pixel, so the hand can swap pictures without moving.
/// </summary>
public static class HintHandPainter
{
    public const string HAND = "tutorial/hand";
    public const string HAND_PRESSED = "tutorial/hand_pressed";

    public const int WIDTH = 150;
    public const int HEIGHT = 200;

    /// <summary>Pixels per unit of the hand's own frame.</summary>
    private const float SCALE = 68f;

    private const float FINGER_TOP = 0.9f;
    private const float FINGER_RADIUS = 0.19f;

    /// <summary>How far the pressed hand sits lower, as if pushed onto the glass.</summary>
    private const float PRESS_DEPTH = 0.07f;

    /// <summary>Where the hand's frame sits in the picture, in pixels from the top-left corner.</summary>
    private static readonly Vector2 _origin = new(68f, 112f);

    private static readonly Vector3 _skin = Shade.Rgb(255, 226, 192);
    private static readonly Vector3 _skinShadow = Shade.Rgb(236, 178, 136);
    private static readonly Vector3 _sleeve = Shade.Rgb(70, 132, 214);

    /// <summary>The fingertip in pixels from the picture's top-left corner.</summary>
    public static Vector2 Fingertip => _origin - new Vector2(0f, TipY(false) * SCALE);

    /// <summary>The fingertip's offset from the picture's centre, in pixels, y up.</summary>
    public static Vector2 FingertipFromCentre => new(Fingertip.X - (WIDTH / 2f), (HEIGHT / 2f) - Fingertip.Y);

    public static RgbaImage PaintHand(bool pressed) => PixelPainter.Paint(WIDTH, HEIGHT, (x, y) =>
    {
        Vector2 px = new Vector2(x, y) - _origin;
        Vector2 q = new Vector2(px.X, -px.Y) / SCALE;

        Vector2 h = pressed ? q + new Vector2(0f, PRESS_DEPTH) : q;
        float shadow = Hand(h + new Vector2(-0.05f, 0.07f)) * SCALE;
        Vector4 c = Shade.Over(Shade.Clear, ArtPalette.Ink, 0.35f * (1f - Shade.Smooth(-3f, 6f, shadow)));

        if (pressed)
        {
            float ring = MathF.Abs((q - new Vector2(0f, TipY(true) - FINGER_RADIUS)).Length() - 0.38f) * SCALE;
            c = Shade.Over(c, Shade.White, 0.85f * (1f - Shade.Smooth(1.5f, 3.5f, ring)));
        }

        float sleeve = Sleeve(h) * SCALE;
        float hand = Hand(h) * SCALE;
        if (Math.Min(sleeve, hand) > 1.5f)
        {
            return c;
        }

        // Sleeve first, then the hand over it, each with its own ink rim.
        Vector3 cuff = Shade.Light(_sleeve, 0.25f * Math.Clamp(h.Y + 1.05f, 0f, 1f));
        cuff = Shade.Mix(cuff, ArtPalette.Ink, 1f - Shade.Smooth(1f, 3.5f, -sleeve));
        c = Shade.Over(c, cuff, Shade.Cover(sleeve));

        float light = Math.Clamp(0.5f + (0.6f * h.Y) - (0.35f * h.X), 0f, 1f);
        Vector3 skin = Shade.Mix(_skinShadow, _skin, light);
        float creases = Creases(h) * SCALE;
        skin = Shade.Mix(skin, _skinShadow * 0.8f, 0.7f * (1f - Shade.Smooth(0.6f, 1.8f, MathF.Abs(creases))));
        skin = Shade.Mix(skin, ArtPalette.Ink, 1f - Shade.Smooth(1f, 3.5f, -hand));
        return Shade.Over(c, skin, Shade.Cover(hand));
    });

    private static float TipY(bool pressed) => FINGER_TOP + FINGER_RADIUS - (pressed ? PRESS_DEPTH : 0f);

    private static float Hand(Vector2 q)
    {
        float finger = Sdf.Capsule(q, new Vector2(0f, -0.1f), new Vector2(0f, FINGER_TOP), FINGER_RADIUS);
        float palm = Sdf.Box(q - new Vector2(0.14f, -0.44f), new Vector2(0.44f, 0.36f), 0.22f);
        float knuckles = Sdf.SmoothUnion(Knuckle(q, 0), Sdf.SmoothUnion(Knuckle(q, 1), Knuckle(q, 2), 0.05f), 0.05f);
        float body = Sdf.SmoothUnion(palm, knuckles, 0.08f);
        return Math.Min(Math.Min(body, finger), Thumb(q));
    }

    private static float Knuckle(Vector2 q, int index) => index switch
    {
        0 => Sdf.Circle(q - new Vector2(0.36f, -0.08f), 0.2f),
        1 => Sdf.Circle(q - new Vector2(0.62f, -0.2f), 0.18f),
        _ => Sdf.Circle(q - new Vector2(0.72f, -0.4f), 0.17f),
    };

    private static float Thumb(Vector2 q) => Sdf.Capsule(q, new Vector2(-0.16f, -0.48f), new Vector2(-0.48f, -0.2f), 0.16f);

    // The lines where the curled fingers and the thumb lie against the palm.
    private static float Creases(Vector2 q)
    {
        if (Hand(q) > -2.5f / SCALE)
        {
            return 1f;
        }

        float knuckles = q.Y < -0.16f ? Math.Min(MathF.Abs(Knuckle(q, 0)), MathF.Abs(Knuckle(q, 1))) : 1f;
        float thumb = q.X < 0.02f ? MathF.Abs(Thumb(q)) : 1f;
        return Math.Min(knuckles, thumb);
    }

    private static float Sleeve(Vector2 q) => Sdf.Box(q - new Vector2(0.14f, -0.9f), new Vector2(0.5f, 0.17f), 0.07f);
}
