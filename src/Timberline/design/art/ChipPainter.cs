using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// Paints the wooden pieces thrown off the board when cells are collected: painted splinters and chips of a
/// colour, with the raw wood showing on their broken side.
/// </summary>
public static class ChipPainter
{
    public const int SIZE = 56;

    /// <summary>How many different pieces each colour has.</summary>
    public const int VARIANTS = 3;

    private static readonly Vector2 _toLight = Vector2.Normalize(new Vector2(-0.55f, -0.85f));

    public static RgbaImage Paint(int color, int variant)
    {
        Vector2[] corners = Corners(variant, color);
        Func<Vector2, float> field = [MethodImpl(MethodImplOptions.AggressiveOptimization)] (v) => Sdf.Polygon(v, corners) + Ragged(v, color, variant);
        return PixelPainter.Paint(SIZE, SIZE, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            Vector2 p = new Vector2(x, y) - new Vector2(SIZE / 2f);
            float broken = Ragged(p, color, variant);
            // The thickness of the piece: the same outline, offset down and right, in raw wood.
            float side = Sdf.Polygon(p - new Vector2(1.5f, 3.5f), corners) + broken;
            float face = field(p);
            Vector4 c = Shade.Over(Shade.Clear, ArtPalette.Ink, 0.35f * (1f - Shade.Smooth(-2f, 4f, side - 2f)));
            Vector3 wood = ArtPalette.RawWood * (1f - (0.25f * WoodGrain.Sample(p.X, p.Y, 6f, 5)));
            c = Shade.Over(c, Shade.Mix(wood * 0.8f, ArtPalette.Ink, 0.25f), Shade.Cover(side));
            if (face > 1f)
            {
                return c;
            }

            Vector3 paint = color == ArtPalette.RAINBOW
                ? ArtPalette.RainbowHue((p.X - p.Y) / 60f)
                : ArtPalette.Body(color);
            Vector3 s = paint * (1.04f - (0.22f * WoodGrain.Sample(p.X + (variant * 40f), p.Y, 9f, 17 + color)));
            Vector2 n = Sdf.Normal(field, p);
            float rim = 1f - Shade.Smooth(0f, 3.5f, -face);
            s = Shade.Light(s, rim * Vector2.Dot(n, _toLight) * 0.5f);
            s = Shade.Mix(s, ArtPalette.Ink, (1f - Shade.Smooth(0.3f, 1.6f, -face)) * 0.7f);
            return Shade.Over(c, s, Shade.Cover(face));
        });
    }

    // Broken edges are not straight: a little noise on the distance makes them splintered.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Ragged(Vector2 p, int color, int variant) =>
        (ValueNoise.Sample(p.X * 0.35f, p.Y * 0.35f, (color * 7) + variant) - 0.5f) * 2.2f;

    private static Vector2[] Corners(int variant, int color)
    {
        Vector2[] shape = variant switch
        {
            // A long splinter.
            0 => [new(-19f, -3f), new(-5f, -8f), new(18f, -4f), new(14f, 4f), new(-3f, 7f), new(-17f, 5f)],
            // A triangular chunk.
            1 => [new(-15f, -13f), new(16f, -8f), new(6f, 16f), new(-12f, 9f)],
            // A small square chip.
            _ => [new(-12f, -11f), new(11f, -12f), new(13f, 9f), new(-10f, 12f)],
        };
        float turn = ((color * 0.9f) + (variant * 1.7f)) % MathF.Tau;
        for (int i = 0; i < shape.Length; i++)
        {
            shape[i] = Sdf.Rotate(shape[i], turn);
        }

        return shape;
    }
}
