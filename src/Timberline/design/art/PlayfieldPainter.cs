using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// Paints what the play screen draws around the cells while aiming: the aim line and the column highlight
/// (white, tinted by the screen), the hand slots, the limit line and its warning glow.
/// </summary>
public static class PlayfieldPainter
{
    public const int AIM_LINE_WIDTH = 48;
    public const int AIM_LINE_HEIGHT = 512;
    public const int COLUMN_WIDTH = 128;
    public const int COLUMN_HEIGHT = 512;
    public const int HAND_SLOT_SIZE = 176;
    public const int LINE_WIDTH = 1080;
    public const int LIMIT_LINE_HEIGHT = 28;
    public const int WARNING_LINE_HEIGHT = 64;

    /// <summary>A bright beam with a soft glow, fading out at both ends; stretches along its length.</summary>
    public static RgbaImage PaintAimLine() => PixelPainter.Paint(AIM_LINE_WIDTH, AIM_LINE_HEIGHT, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float dx = MathF.Abs(x - (AIM_LINE_WIDTH / 2f));
        float t = y / AIM_LINE_HEIGHT;
        float ends = Shade.Smooth(0f, 0.12f, t) * (1f - Shade.Smooth(0.85f, 1f, t));
        float core = Shade.Cover(dx - 3.5f);
        float glow = MathF.Exp(-dx / 6f) * 0.55f;
        return Shade.Premultiply(Shade.White, Math.Min(1f, core + glow) * ends);
    });

    /// <summary>A soft pale band that marks a whole column.</summary>
    public static RgbaImage PaintColumnHighlight() => PixelPainter.Paint(COLUMN_WIDTH, COLUMN_HEIGHT, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float u = MathF.Abs((x / COLUMN_WIDTH) - 0.5f) * 2f;
        float t = y / COLUMN_HEIGHT;
        float across = 1f - Shade.Smooth(0.6f, 1f, u);
        float ends = Shade.Smooth(0f, 0.06f, t) * (1f - Shade.Smooth(0.7f, 1f, t));
        return Shade.Premultiply(Shade.White, across * 0.22f * ends);
    });

    /// <summary>A wooden socket that a hand piece sits in.</summary>
    public static RgbaImage PaintHandSlot() => PixelPainter.Paint(HAND_SLOT_SIZE, HAND_SLOT_SIZE, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        Vector2 p = new Vector2(x, y) - new Vector2(HAND_SLOT_SIZE / 2f);
        var half = new Vector2((HAND_SLOT_SIZE / 2f) - 14f);
        const float corner = 38f;
        Vector4 c = UiPainter.DropShadow(p, half, corner, 4f, 0.35f);
        float d = Sdf.Box(p, half, corner);
        if (d > 1f)
        {
            return c;
        }

        Vector3 frame = UiPainter.Plank(Shade.Rgb(190, 124, 66), p, 12f, 501);
        frame = UiPainter.Bevel(frame, p, d, half, corner, 7f, 0.5f);
        frame = Shade.Mix(frame, ArtPalette.Ink, (1f - Shade.Smooth(0.5f, 3f, -d)) * 0.9f);
        c = Shade.Over(c, frame, Shade.Cover(d));

        var innerHalf = half - new Vector2(12f);
        float inner = Sdf.Box(p, innerHalf, corner - 10f);
        float shade = Shade.Smooth(-14f, 4f, Sdf.Box(p - new Vector2(0f, 7f), innerHalf, corner - 10f));
        Vector3 hollow = Shade.Mix(Shade.Rgb(86, 48, 30), Shade.Rgb(40, 22, 14), shade);
        hollow *= 1f - (0.15f * WoodGrain.Sample(p.X, p.Y, 12f, 502));
        return Shade.Over(c, Shade.Mix(hollow, ArtPalette.Ink, Shade.Cover(MathF.Abs(inner) - 1f) * 0.7f), Shade.Cover(inner));
    });

    /// <summary>The limit line: a row of pale dashes with a faint shadow.</summary>
    public static RgbaImage PaintLimitLine() => PixelPainter.Paint(LINE_WIDTH, LIMIT_LINE_HEIGHT, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        const float period = 40f;
        float local = (x % period) - (period / 2f);
        Vector2 p = new(local, y - (LIMIT_LINE_HEIGHT / 2f));
        float dash = Sdf.Capsule(p, new Vector2(-11f, 0f), new Vector2(11f, 0f), 4f);
        float shadow = Sdf.Capsule(p - new Vector2(0f, 3f), new Vector2(-11f, 0f), new Vector2(11f, 0f), 4f);
        Vector4 c = Shade.Over(Shade.Clear, ArtPalette.Ink, 0.4f * (1f - Shade.Smooth(-2f, 3f, shadow)));
        return Shade.Over(c, ArtPalette.Cream, Shade.Cover(dash) * 0.9f);
    });

    /// <summary>The warning over the limit line: a white glowing band that the screen tints as it pulses.</summary>
    public static RgbaImage PaintWarningLine() => PixelPainter.Paint(LINE_WIDTH, WARNING_LINE_HEIGHT, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        float dy = MathF.Abs(y - (WARNING_LINE_HEIGHT / 2f));
        float ends = Shade.Smooth(0f, 60f, x) * Shade.Smooth(0f, 60f, LINE_WIDTH - x);
        float core = Shade.Cover(dy - 3f);
        float glow = MathF.Exp(-dy / 8f) * 0.6f;
        return Shade.Premultiply(Shade.White, Math.Min(1f, core + glow) * ends);
    });
}
