using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// Paints the pieces of the screens: wooden panels and popup frames (to be drawn nine-sliced), lacquered buttons
/// in their normal and pressed forms, round icon buttons, toggles, rating stars and soft glows and shadows.
/// </summary>
public static class UiPainter
{
    public const int PANEL_SIZE = 192;
    public const int PANEL_SLICE = 56;
    public const int POPUP_SIZE = 320;
    public const int POPUP_SLICE = 96;
    public const int BUTTON_WIDTH = 280;
    public const int BUTTON_HEIGHT = 132;
    public const int BUTTON_SLICE = 54;
    public const int ROUND_BUTTON_SIZE = 144;
    public const int TOGGLE_WIDTH = 176;
    public const int TOGGLE_HEIGHT = 96;
    public const int STAR_SIZE = 112;
    public const int GLOW_SIZE = 128;
    public const int FOCUS_SIZE = 160;
    public const int FOCUS_SLICE = 60;

    public static readonly Vector3 Green = Shade.Rgb(108, 190, 56);
    public static readonly Vector3 Orange = Shade.Rgb(246, 146, 40);
    public static readonly Vector3 Red = Shade.Rgb(226, 72, 58);
    public static readonly Vector3 Dull = Shade.Rgb(150, 126, 104);

    private const float STAR_RADIUS = 48f;

    private static readonly Vector2 _toLight = Vector2.Normalize(new Vector2(-0.55f, -0.85f));

    // A rounded five-pointed star in the picture's y-down frame.
    private static readonly Func<Vector2, float> _starField = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (v) => Sdf.Star(new Vector2(v.X, -v.Y), STAR_RADIUS - 6f, 5, 2.6f) - 6f;

    /// <summary>A honey-coloured wooden board with a dark rim.</summary>
    public static RgbaImage PaintPanel() => PixelPainter.Paint(PANEL_SIZE, PANEL_SIZE, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        Vector2 p = new Vector2(x, y) - new Vector2(PANEL_SIZE / 2f);
        var half = new Vector2((PANEL_SIZE / 2f) - 16f);
        Vector4 c = DropShadow(p, half, 34f, 6f, 0.45f);
        float d = Sdf.Box(p, half, 34f);
        if (d > 1f)
        {
            return c;
        }

        Vector3 s = Plank(ArtPalette.Honey, p, 16f, 201);
        s = Bevel(s, p, d, half, 34f, 9f, 0.45f);
        s = Shade.Mix(s, ArtPalette.Ink, (1f - Shade.Smooth(0.5f, 3.5f, -d)) * 0.9f);
        return Shade.Over(c, s, Shade.Cover(d));
    });

    /// <summary>A popup: a dark wooden frame round a cream inner board.</summary>
    public static RgbaImage PaintPopupFrame() => PixelPainter.Paint(POPUP_SIZE, POPUP_SIZE, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        Vector2 p = new Vector2(x, y) - new Vector2(POPUP_SIZE / 2f);
        var half = new Vector2((POPUP_SIZE / 2f) - 18f);
        Vector4 c = DropShadow(p, half, 48f, 8f, 0.5f);
        float d = Sdf.Box(p, half, 48f);
        if (d > 1f)
        {
            return c;
        }

        Vector3 frame = Plank(Shade.Rgb(168, 98, 52), p, 18f, 301);
        frame = Bevel(frame, p, d, half, 48f, 10f, 0.45f);
        frame = Shade.Mix(frame, ArtPalette.Ink, (1f - Shade.Smooth(0.5f, 3.5f, -d)) * 0.9f);

        var innerHalf = half - new Vector2(24f);
        float inner = Sdf.Box(p, innerHalf, 28f);
        // The inner board sits lower than the frame: its top edge lies in the frame's shadow.
        Vector3 board = ArtPalette.Cream * (1f - (0.06f * WoodGrain.Sample(p.X, p.Y, 22f, 303)));
        float innerShadow = Sdf.Box(p - new Vector2(0f, 6f), innerHalf, 28f);
        board = Shade.Light(board, -0.22f * Shade.Smooth(-10f, 2f, innerShadow));
        Vector3 s = Shade.Mix(frame, board, Shade.Cover(inner));
        s = Shade.Mix(s, ArtPalette.Ink, Shade.Cover(MathF.Abs(inner) - 1.2f) * 0.6f);
        return Shade.Over(c, s, Shade.Cover(d));
    });

    /// <summary>
    /// The keyboard focus: a gilded rope of wood round a rounded box, inked on both sides so it reads on light
    /// and dark wood alike, with a soft warm glow outside; empty inside.
    /// </summary>
    public static RgbaImage PaintFocusRing() => PixelPainter.Paint(FOCUS_SIZE, FOCUS_SIZE, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        Vector2 p = new Vector2(x, y) - new Vector2(FOCUS_SIZE / 2f);
        var half = new Vector2((FOCUS_SIZE / 2f) - 22f);
        float d = Sdf.Box(p, half, 40f);
        float glow = Shade.Smooth(22f, 6f, d) * Shade.Smooth(-8f, 0f, d) * 0.45f;
        Vector4 c = Shade.Premultiply(ArtPalette.Gold, glow);
        float band = MathF.Abs(d) - 5f;
        // Lit from above: the top of the band is lighter, and the grain runs along it.
        Vector3 gold = Shade.Light(ArtPalette.Gold, (-0.18f * (p.Y / half.Y)) - (0.12f * WoodGrain.Sample(p.X, p.Y, 6f, 707)));
        gold = Shade.Light(gold, 0.25f * Shade.Smooth(-5f, 0f, -MathF.Abs(d + 1.5f)));
        Vector3 s = Shade.Mix(ArtPalette.Ink, gold, Shade.Cover(band + 2.5f));
        return Shade.Over(c, s, Shade.Cover(band));
    });

    /// <summary>A lacquered button with a lip underneath; pressed, the top sinks onto the lip.</summary>
    public static RgbaImage PaintButton(Vector3 colour, bool pressed) => PixelPainter.Paint(BUTTON_WIDTH, BUTTON_HEIGHT, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        Vector2 p = new Vector2(x, y) - new Vector2(BUTTON_WIDTH / 2f, BUTTON_HEIGHT / 2f);
        var half = new Vector2((BUTTON_WIDTH / 2f) - 12f, (BUTTON_HEIGHT / 2f) - 22f);
        const float corner = 40f;
        float lipDepth = pressed ? 3f : 10f;
        float sink = pressed ? 7f : 0f;
        Vector2 top = p - new Vector2(0f, sink - 4f);
        Vector2 lip = p - new Vector2(0f, lipDepth - 4f);
        Vector4 c = DropShadow(lip, half, corner, pressed ? 3f : 6f, 0.4f);
        return Lacquer(c, top, lip, half, corner, colour, pressed);
    });

    /// <summary>A round button, bare or with an icon on it (the icon sinks with the button when pressed).</summary>
    public static RgbaImage PaintRoundButton(Vector3 colour, bool pressed, string? icon = null)
    {
        Func<Vector2, float>? shape = icon is null ? null : IconPainter.Shape(icon);
        return PixelPainter.Paint(ROUND_BUTTON_SIZE, ROUND_BUTTON_SIZE, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            Vector2 p = new Vector2(x, y) - new Vector2(ROUND_BUTTON_SIZE / 2f);
            float r = (ROUND_BUTTON_SIZE / 2f) - 20f;
            var half = new Vector2(r);
            float lipDepth = pressed ? 3f : 9f;
            float sink = pressed ? 6f : 0f;
            Vector2 top = p - new Vector2(0f, sink - 4f);
            Vector2 lip = p - new Vector2(0f, lipDepth - 4f);
            Vector4 c = DropShadow(lip, half, r, pressed ? 3f : 6f, 0.4f);
            c = Lacquer(c, top, lip, half, r, colour, pressed);
            return shape is null ? c : IconPainter.Layer(c, shape, top, r * 0.56f);
        });
    }

    /// <summary>A control that cannot be used: the same picture, greyed and dimmed.</summary>
    public static RgbaImage Disabled(RgbaImage image)
    {
        var greyed = new RgbaImage(image.Width, image.Height, (byte[])image.Pixels.Clone());
        byte[] px = greyed.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            Vector3 c = Shade.Rgb(px[i], px[i + 1], px[i + 2]);
            c = Shade.Saturate(c, 0.15f) * 0.8f;
            px[i] = (byte)MathF.Round(c.X * 255f);
            px[i + 1] = (byte)MathF.Round(c.Y * 255f);
            px[i + 2] = (byte)MathF.Round(c.Z * 255f);
            px[i + 3] = (byte)MathF.Round(px[i + 3] * 0.75f);
        }

        return greyed;
    }

    /// <summary>A pill switch: green with the knob right when on, dull with the knob left when off.</summary>
    public static RgbaImage PaintToggle(bool on) => PixelPainter.Paint(TOGGLE_WIDTH, TOGGLE_HEIGHT, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        Vector2 p = new Vector2(x, y) - new Vector2(TOGGLE_WIDTH / 2f, TOGGLE_HEIGHT / 2f);
        var half = new Vector2((TOGGLE_WIDTH / 2f) - 10f, (TOGGLE_HEIGHT / 2f) - 16f);
        float d = Sdf.Box(p, half, half.Y);
        Vector4 c = DropShadow(p - new Vector2(0f, 3f), half, half.Y, 4f, 0.35f);
        Vector3 track = on ? Green : Dull;
        track = Shade.Light(track, -0.3f * Shade.Smooth(-half.Y, half.Y * 0.2f, Sdf.Box(p - new Vector2(0f, 7f), half, half.Y)));
        track = Shade.Light(track, -0.25f * (1f - Shade.Smooth(-half.Y, -half.Y * 0.2f, p.Y)));
        track = Shade.Mix(track, ArtPalette.Ink, (1f - Shade.Smooth(0.5f, 3f, -d)) * 0.9f);
        c = Shade.Over(c, track, Shade.Cover(d));

        float knobR = half.Y + 5f;
        Vector2 k = p - new Vector2((on ? 1f : -1f) * (half.X - half.Y), -2f);
        float knobShadow = Sdf.Circle(k - new Vector2(0f, 4f), knobR);
        c = Shade.Over(c, ArtPalette.Ink, 0.4f * (1f - Shade.Smooth(-3f, 4f, knobShadow)));
        float knob = Sdf.Circle(k, knobR);
        Vector3 ks = ArtPalette.Cream * (1f - (0.08f * WoodGrain.Sample(k.X, k.Y, 9f, 55)));
        ks = Bevel(ks, knob, k.LengthSquared() > 0f ? Vector2.Normalize(k) : Vector2.Zero, 7f, 0.45f);
        ks = Shade.Mix(ks, ArtPalette.Ink, (1f - Shade.Smooth(0.5f, 3f, -knob)) * 0.85f);
        return Shade.Over(c, ks, Shade.Cover(knob));
    });

    /// <summary>A rating star: golden when given, a dark hollow when not.</summary>
    public static RgbaImage PaintStar(bool filled) => PixelPainter.Paint(STAR_SIZE, STAR_SIZE, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        Vector2 p = new Vector2(x, y) - new Vector2(STAR_SIZE / 2f, (STAR_SIZE / 2f) - 2f);
        const float radius = STAR_RADIUS;
        float d = _starField(p);
        float shadow = _starField(p - new Vector2(0f, 4f));
        Vector4 c = Shade.Over(Shade.Clear, ArtPalette.Ink, 0.4f * (1f - Shade.Smooth(-2f, 4f, shadow)));
        if (d > 1f)
        {
            return c;
        }

        Vector3 s = filled ? Shade.Mix(Shade.Rgb(255, 230, 90), Shade.Rgb(250, 160, 20), Math.Clamp((p.Y + radius) / (2f * radius), 0f, 1f)) : Shade.Rgb(120, 96, 78);
        s = Bevel(s, d, Sdf.Normal(_starField, p), 8f, filled ? 0.5f : 0.3f);
        if (!filled)
        {
            s = Shade.Light(s, -0.3f * Shade.Smooth(-radius * 0.5f, -4f, d));
        }

        s = Shade.Mix(s, ArtPalette.Ink, (1f - Shade.Smooth(0.5f, 3f, -d)) * 0.9f);
        return Shade.Over(c, s, Shade.Cover(d));
    });

    /// <summary>A soft round spot, white to be tinted (a glow) or dark (a shadow under things).</summary>
    public static RgbaImage PaintSoftSpot(bool dark) => PixelPainter.Paint(GLOW_SIZE, GLOW_SIZE, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float r = (new Vector2(x, y) - new Vector2(GLOW_SIZE / 2f)).Length() / (GLOW_SIZE / 2f);
        float a = MathF.Exp(-r * r * 4.5f) * (1f - Shade.Smooth(0.8f, 1f, r));
        return Shade.Premultiply(dark ? ArtPalette.Ink : Shade.White, a * (dark ? 0.7f : 1f));
    });

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Vector3 Plank(Vector3 colour, Vector2 p, float spacing, int seed) =>
        colour * (1.04f - (0.18f * WoodGrain.Sample(p.X, p.Y, spacing, seed)));

    /// <summary>Lights the rim of a shape where its edge faces the light and shades it where it turns away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Vector3 Bevel(Vector3 s, float d, Vector2 normal, float width, float strength)
    {
        float rim = 1f - Shade.Smooth(0f, width, -d);
        return rim <= 0f ? s : Shade.Light(s, rim * Vector2.Dot(normal, _toLight) * strength);
    }

    /// <summary>The bevel of a rounded box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Vector3 Bevel(Vector3 s, Vector2 p, float d, Vector2 half, float corner, float width, float strength) =>
        d < -width ? s : Bevel(s, d, Sdf.BoxNormal(p, half, corner), width, strength);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Vector4 DropShadow(Vector2 p, Vector2 half, float corner, float drop, float strength)
    {
        float shadow = Sdf.Box(p - new Vector2(0f, drop), half, corner);
        return Shade.Over(Shade.Clear, ArtPalette.Ink, strength * (1f - Shade.Smooth(-6f, 8f, shadow)));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Lacquer(Vector4 c, Vector2 top, Vector2 lip, Vector2 half, float corner, Vector3 colour, bool pressed)
    {
        float lipD = Sdf.Box(lip, half, corner);
        Vector3 lipColour = Shade.Mix(colour, ArtPalette.Ink, 0.45f);
        lipColour = Shade.Mix(lipColour, ArtPalette.Ink, (1f - Shade.Smooth(0.5f, 3f, -lipD)) * 0.9f);
        c = Shade.Over(c, lipColour, Shade.Cover(lipD));

        float d = Sdf.Box(top, half, corner);
        if (d > 1f)
        {
            return c;
        }

        Vector3 s = Plank(pressed ? Shade.Light(colour, -0.1f) : colour, top, 14f, 77);
        s = Shade.Light(s, 0.12f - (0.26f * Math.Clamp((top.Y + half.Y) / (2f * half.Y), 0f, 1f)));
        s = Bevel(s, top, d, half, corner, 9f, 0.4f);
        // A soft gloss band over the upper half.
        float gloss = Sdf.Box(top - new Vector2(0f, -half.Y * 0.45f), new Vector2(half.X - (corner * 0.55f), half.Y * 0.28f), half.Y * 0.28f);
        s = Shade.Light(s, 0.22f * (1f - Shade.Smooth(-4f, 4f, gloss)));
        s = Shade.Mix(s, ArtPalette.Ink, (1f - Shade.Smooth(0.5f, 3f, -d)) * 0.9f);
        return Shade.Over(c, s, Shade.Cover(d));
    }
}
