/*
 * Builds an opaque landscape pixel by pixel, each layer laid over the one before: sky, sun glow,
 * stars, clouds, two ridges, two rows of pines, then a darkening towards the edges. Paint works
 * out both ridge outlines first and hands the finished arrays to Pixel, which only reads them.
 * Ridges, pines and stars are laid out in units of a 540 × 960 picture and scaled by width, while
 * the sky's colours and the cloud band follow the share of the height.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// Paints the scene behind the board: a dusk sky glowing warm at the horizon, faint stars, distant mountains and
/// two rows of pines along the bottom, where the hand pieces sit on the dark treeline.
/// </summary>
public static class BackgroundPainter
{
    public const int WIDTH = 540;
    /// <summary>
    /// Ridge and pine positions are shares of this value too (0.6 puts a ridge's base at 576), so
    /// changing it moves them as well.
    /// </summary>
    public const int HEIGHT = 960;

    /// <summary>
    /// Stops must rise in At: Sky takes the first one that t has not passed and divides by the gap
    /// to the stop before it.
    /// </summary>
    private static readonly (float At, Vector3 Colour)[] _sky =
    [
        (0.00f, Shade.Rgb(34, 40, 86)),
        (0.30f, Shade.Rgb(78, 62, 120)),
        (0.52f, Shade.Rgb(168, 96, 124)),
        (0.64f, Shade.Rgb(236, 146, 108)),
        (0.72f, Shade.Rgb(255, 196, 128)),
    ];

    /// <summary>
    /// Scale comes from the width alone, so callers should keep the 9:16 ratio. At 1080 × 1920 it
    /// is 2 and the layout matches; a taller picture would stretch the sky but leave the pines
    /// where they were.
    /// </summary>
    public static RgbaImage Paint(int width = WIDTH, int height = HEIGHT)
    {
        // The ridges depend on x alone: their heights are found once per column of pixels.
        float s = width / (float)WIDTH;
        float[] far = RidgeHeights(width, s, 0.6f, 90f, 31);
        float[] near = RidgeHeights(width, s, 0.68f, 70f, 37);
        return PixelPainter.Paint(width, height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Pixel(x, y, width, height, s, far, near));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Pixel(float x, float y, int width, int height, float s, float[] far, float[] near)
    {
        float u = x / width;
        float t = y / height;
        Vector3 c = Sky(t);

        // The setting sun's glow over the ridges.
        float glow = MathF.Exp(-(new Vector2((u - 0.5f) * 1.2f, (t - 0.7f) * 2.2f).LengthSquared() * 9f));
        c = Shade.Mix(c, Shade.Rgb(255, 220, 160), glow * 0.55f);
        c = Stars(c, x / s, y / s, t);
        c = Clouds(c, x / s, y / s, t);

        int column = Math.Min((int)x, width - 1);
        // The far ridge goes first, because each later layer covers what lies behind it.
        c = Ridge(c, y / s, far[column], Shade.Rgb(176, 112, 138), 0.18f);
        c = Ridge(c, y / s, near[column], Shade.Rgb(112, 72, 112), 0.1f);
        c = Pines(c, x / s, y / s, HEIGHT * 0.79f, 26f, 40f, 72f, 41, Shade.Rgb(66, 44, 80));
        c = Pines(c, x / s, y / s, HEIGHT * 0.885f, 34f, 70f, 130f, 43, Shade.Rgb(34, 24, 44));

        // A gentle vignette keeps the eye on the middle.
        float v = new Vector2((u - 0.5f) * 1.1f, (t - 0.45f) * 0.9f).Length();
        c *= 1f - (0.35f * Shade.Smooth(0.35f, 0.85f, v));
        return new Vector4(c, 1f);
    }

    /// <summary>
    /// Heights count down from the top, so noise is subtracted to raise the crest: base 0.6 and
    /// amplitude 90 with a noise value of 0.5 give 576 − 45 = 531.
    /// </summary>
    private static float[] RidgeHeights(int width, float scale, float baseT, float amplitude, int seed)
    {
        float[] heights = new float[width];
        for (int x = 0; x < width; x++)
        {
            heights[x] = (HEIGHT * baseT) - (ValueNoise.Fractal((x + 0.5f) / scale / 160f, 0.5f, seed, 5) * amplitude);
        }

        return heights;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Sky(float t)
    {
        for (int i = 1; i < _sky.Length; i++)
        {
            if (t <= _sky[i].At)
            {
                // At t = 0.41 the stop at 0.52 is chosen, and f = (0.41 − 0.30) / 0.22 = 0.5.
                float f = (t - _sky[i - 1].At) / (_sky[i].At - _sky[i - 1].At);
                return Shade.Mix(_sky[i - 1].Colour, _sky[i].Colour, Shade.Smooth(0f, 1f, f));
            }
        }

        return _sky[^1].Colour;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Stars(Vector3 c, float x, float y, float t)
    {
        // The fade at the end reaches zero at 0.5, so stopping here leaves no visible edge.
        if (t > 0.5f)
        {
            return c;
        }

        const float cell = 22f;
        int cx = (int)MathF.Floor(x / cell), cy = (int)MathF.Floor(y / cell);
        float best = 0f;
        // A star can sit near its square's border and shine across it, so neighbouring squares are
        // searched too. Its place and size hang on the square's own coordinates, which lets pixels
        // on both sides agree on the same star.
        for (int j = -1; j <= 1; j++)
        {
            for (int i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                if (ValueNoise.Hash(gx, gy, 91) > 0.35f)
                {
                    continue;
                }

                var star = new Vector2((gx + ValueNoise.Hash(gx, gy, 92)) * cell, (gy + ValueNoise.Hash(gx, gy, 93)) * cell);
                float size = 0.6f + (1.1f * ValueNoise.Hash(gx, gy, 94));
                float d = (new Vector2(x, y) - star).Length();
                best = Math.Max(best, Shade.Cover(d - size) + (MathF.Exp(-d / size) * 0.25f));
            }
        }

        return Shade.Mix(c, Shade.Rgb(255, 246, 226), best * 0.8f * (1f - Shade.Smooth(0.1f, 0.5f, t)));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Clouds(Vector3 c, float x, float y, float t)
    {
        float band = Shade.Smooth(0.3f, 0.45f, t) * (1f - Shade.Smooth(0.58f, 0.66f, t));
        if (band <= 0f)
        {
            return c;
        }

        // Dividing by 140 across and 28 down stretches the noise five times wider than high,
        // drawing the clouds into streaks.
        float n = ValueNoise.Fractal(x / 140f, y / 28f, 61, 4);
        float cloud = Shade.Smooth(0.52f, 0.75f, n) * band;
        return Shade.Mix(c, Shade.Rgb(255, 190, 170), cloud * 0.35f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Ridge(Vector3 c, float y, float ridge, Vector3 colour, float haze)
    {
        float cover = Shade.Cover(ridge - y);
        if (cover <= 0f)
        {
            return c;
        }

        // Mist gathers at the foot of each range.
        float depth = Math.Clamp((y - ridge) / 120f, 0f, 1f);
        Vector3 rock = Shade.Mix(colour, Shade.Rgb(255, 190, 150), haze * depth);
        return Shade.Mix(c, rock, cover);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Pines(Vector3 c, float x, float y, float baseline, float spacing, float minHeight, float maxHeight, int seed, Vector3 colour)
    {
        // Starts as solid ground from 12 units above the baseline. The trees' feet lie lower than
        // that, so no sky shows between them.
        float d = baseline - 12f - y;
        int index = (int)MathF.Floor(x / spacing);
        // A front-row pine can be 130 tall and so reach 130 × 0.3 = 39 units sideways, more than
        // the 34 between trees; neighbours must be tested as well.
        for (int i = index - 2; i <= index + 2; i++)
        {
            float centre = (i + 0.5f + ((ValueNoise.Hash(i, 0, seed) - 0.5f) * 0.6f)) * spacing;
            float h = minHeight + ((maxHeight - minHeight) * ValueNoise.Hash(i, 1, seed));
            float foot = baseline + (ValueNoise.Hash(i, 2, seed) * 10f);
            float up = (foot - y) / h;
            if (up < 0f || up > 1f)
            {
                continue;
            }

            // Tiers of branches: each tier flares out and pulls back in towards the tip.
            float tiers = up * 5f;
            float flare = 0.7f + (0.3f * (1f - (tiers - MathF.Floor(tiers))));
            // Halfway up a pine 100 tall, tiers is 2.5 and flare 0.85, giving 100 × 0.3 × 0.5 ×
            // 0.85 = 12.75.
            float halfWidth = h * 0.3f * (1f - up) * flare;
            d = Math.Min(d, MathF.Abs(x - centre) - halfWidth);
        }

        return Shade.Mix(c, colour, Shade.Cover(d));
    }
}
