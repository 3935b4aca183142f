using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// Paints a board cell: a lacquered wooden tile with grain, a bevelled rim, a soft shadow and its colour's
/// emblem carved into the middle. The highlighted form glows instead of casting a shadow.
/// </summary>
public static class CellPainter
{
    /// <summary>Image side in pixels; the tile itself is <see cref="BODY"/> pixels, the rest is shadow or glow.</summary>
    public const int SIZE = 144;

    public const int BODY = 120;

    private const float HALF = BODY / 2f;
    private const float CORNER = 24f;
    private const float BEVEL = 10f;
    private const float EMBLEM_RADIUS = 33f;
    private const float EMBLEM_WALL = 3.5f;

    /// <summary>Light comes from the top left (in the picture's y-down frame, towards the light).</summary>
    private static readonly Vector2 _toLight = Vector2.Normalize(new Vector2(-0.55f, -0.85f));

    public static RgbaImage Paint(int color, bool highlighted)
    {
        // The emblem in the picture's frame: pixels, y down.
        Func<Vector2, float> emblem = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => CellEmblems.Distance(color, new Vector2(p.X, -p.Y) / EMBLEM_RADIUS) * EMBLEM_RADIUS;
        return PixelPainter.Paint(SIZE, SIZE, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Pixel(color, emblem, highlighted, new Vector2(x, y) - new Vector2(SIZE / 2f)));
    }

    /// <summary>The plain cell at another side in pixels, shadow and all (the program's icon is one).</summary>
    public static RgbaImage PaintAt(int color, int side)
    {
        Func<Vector2, float> emblem = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => CellEmblems.Distance(color, new Vector2(p.X, -p.Y) / EMBLEM_RADIUS) * EMBLEM_RADIUS;
        float scale = SIZE / (float)side;
        return PixelPainter.Paint(side, side, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Pixel(color, emblem, false, (new Vector2(x, y) * scale) - new Vector2(SIZE / 2f)));
    }

    /// <summary>A ghost of a cell's outline: where the shot will land.</summary>
    public static RgbaImage PaintAimGhost() => PixelPainter.Paint(SIZE, SIZE, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
    {
        Vector2 p = new Vector2(x, y) - new Vector2(SIZE / 2f);
        float d = BodyDistance(p);
        float ring = MathF.Abs(d + 3f) - 2.5f;
        // Dashes around the rim: the angle picks the dash, so corners stay even.
        float turn = (MathF.Atan2(p.Y, p.X) / (2f * MathF.PI)) + 0.5f;
        float dash = MathF.Abs(((turn * 20f) % 1f) - 0.5f) - 0.22f;
        float dashCover = Shade.Cover(dash * 60f);
        Vector4 c = Shade.Over(Shade.Clear, Shade.White, Shade.Cover(d) * 0.18f);
        return Shade.Over(c, Shade.White, Shade.Cover(ring) * dashCover * 0.95f);
    });

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float BodyDistance(Vector2 p) => Sdf.Box(p, new Vector2(HALF), CORNER);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Pixel(int color, Func<Vector2, float> emblem, bool highlighted, Vector2 p)
    {
        float d = BodyDistance(p);
        Vector4 c = Shade.Clear;
        if (highlighted)
        {
            // Warm glow around the tile.
            // Gone before the picture's edge, so the glow never shows a hard border.
            float glow = d > 0f ? MathF.Exp(-d / 5f) * (1f - Shade.Smooth(5f, 11.5f, d)) : 1f;
            c = Shade.Over(c, Shade.Rgb(255, 226, 120), glow);
        }
        else
        {
            float shadow = Sdf.Box(p - new Vector2(0f, 5f), new Vector2(HALF - 1f), CORNER);
            c = Shade.Over(c, ArtPalette.Ink, 0.5f * (1f - Shade.Smooth(-6f, 8f, shadow)));
        }

        if (d > 1f)
        {
            return c;
        }

        Vector3 surface = Surface(color, emblem, highlighted, p, d);
        return Shade.Over(c, surface, Shade.Cover(d));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Surface(int color, Func<Vector2, float> emblem, bool highlighted, Vector2 p, float d)
    {
        Vector3 paint = color == ArtPalette.RAINBOW ? RainbowPaint(p) : ArtPalette.Body(color);
        float grain = WoodGrain.Sample(p.X + 200f, p.Y + 200f, 15f, 11 + color);
        Vector3 s = paint * (1.04f - (0.2f * grain));

        // The lacquer catches more light at the top.
        float down = (p.Y + HALF) / BODY;
        s = Shade.Light(s, 0.1f - (0.22f * down));

        s = Carve(color, emblem, highlighted, p, s);

        // Bevel: the rim faces the light on the top left and turns away on the bottom right.
        float rim = 1f - Shade.Smooth(0f, BEVEL, -d);
        if (rim > 0f)
        {
            float facing = Vector2.Dot(Sdf.BoxNormal(p, new Vector2(HALF), CORNER), _toLight);
            s = Shade.Light(s, rim * facing * (facing > 0f ? 0.55f : 0.45f));
        }

        // A glossy streak across the top.
        float gloss = Sdf.Box(p - new Vector2(0f, -HALF + 17f), new Vector2(HALF - 16f, 6f), 6f);
        s = Shade.Light(s, 0.16f * (1f - Shade.Smooth(-3f, 5f, gloss)));

        if (highlighted)
        {
            s = Shade.Saturate(Shade.Light(s, 0.1f) * 1.12f, 1.3f);
            float inner = MathF.Abs(d + 3.5f) - 1.5f;
            s = Shade.Mix(s, Shade.White, Shade.Cover(inner) * 0.9f);
        }

        // A dark line at the very edge gives the tile its outline.
        float edge = 1f - Shade.Smooth(0.5f, 2.5f, -d);
        return Shade.Mix(s, ArtPalette.Ink, edge * 0.85f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Carve(int color, Func<Vector2, float> emblem, bool highlighted, Vector2 p, Vector3 surface)
    {
        float e = emblem(p);
        if (e > 3f)
        {
            return surface;
        }

        Vector2 n = Sdf.Normal(emblem, p);
        float facing = Vector2.Dot(n, _toLight);

        // The lip just outside the cut catches the light on the far side.
        float lip = Shade.Cover(MathF.Abs(e - 1.2f) - 0.9f);
        Vector3 outside = Shade.Light(surface, lip * Math.Max(-facing, 0f) * 0.45f);

        Vector3 floor = highlighted ? Shade.White : ArtPalette.Emblem(color);
        float grain = WoodGrain.Sample(p.X + 40f, p.Y + 90f, 12f, 71);
        floor *= 1.02f - (0.1f * grain);

        // The wall of the cut: shadowed where it faces away from the light.
        float wall = 1f - Shade.Smooth(0f, EMBLEM_WALL, -e);
        floor = Shade.Light(floor, wall * (facing > 0f ? -0.55f * facing : 0.3f * -facing));
        return Shade.Mix(outside, floor, Shade.Cover(e));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 RainbowPaint(Vector2 p)
    {
        float t = ((p.X + p.Y) / (BODY * 2.2f)) + 0.5f;
        return ArtPalette.RainbowHue(t * 0.85f);
    }
}
