/*
 * Paints one streak badge on a transparent ground, as wide as its word needs. Paint measures the
 * text, derives the plank and picture width from it, then composes each pixel from back to front:
 * plank with shadow and ribbon tails, sparkles, letter shadow, outline and golden fill. Shapes are
 * distances that turn negative inside, and early returns skip layers that cannot reach the pixel.
 * The tier picks the word and colour, and also varies the grain and the number of sparkles.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// Paints the streak badges: a word of praise in chunky golden letters on a lacquered plank, each tier a little
/// louder than the one before.
/// </summary>
public static class BadgePainter
{
    public const int HEIGHT = 176;

    private const float LETTER = 60f;
    private const float GAP = 0.22f;
    private const float STROKE = 8.5f;
    private const float OUTLINE = 5f;
    private const float SLANT = 0.1f;

    /// <summary>
    /// The index is the tier. GameArt names the pictures by it and repeats the last entry for
    /// longer streaks, so keep the loudest word at the end.
    /// </summary>
    private static readonly (string Word, Vector3 Plank)[] _tiers =
    [
        ("GOOD!", Shade.Rgb(40, 168, 118)),
        ("GREAT!", Shade.Rgb(44, 122, 222)),
        ("SUPER!", Shade.Rgb(146, 76, 212)),
        ("AWESOME!", Shade.Rgb(240, 118, 28)),
        ("AMAZING!", Shade.Rgb(222, 46, 62)),
    ];

    public static int TierCount => _tiers.Length;

    public static string Word(int tier) => _tiers[tier].Word;

    /// <summary>
    /// Tier must be from 0 to TierCount − 1; anything else throws on the table lookup.
    /// </summary>
    public static RgbaImage Paint(int tier)
    {
        (string word, Vector3 plankColour) = _tiers[tier];
        // The lean pushes the letters sideways by a tenth of their height, so 6 pixels are added
        // to the measured width.
        float textWidth = StrokeFont.Measure(word, LETTER, GAP) + (SLANT * LETTER);
        // Leaves 88 pixels on each side of the text. The plank takes 36 and the tails reach 40
        // beyond it, so 12 stay free for soft edges.
        int width = (int)MathF.Ceiling(textWidth + 176f);
        float left = (width - textWidth) / 2f;
        // Gives 52, so the letters span 52 to 112 while the plank spans 62 to 134: the word rises
        // over the plank's upper edge.
        float top = ((HEIGHT - LETTER) / 2f) - 6f;
        var letters = new LetterField(word, new Vector2(left, top), LETTER, GAP, STROKE, OUTLINE + 4f, SLANT);
        var centre = new Vector2(width / 2f, (HEIGHT / 2f) + 10f);
        var plankHalf = new Vector2((textWidth / 2f) + 36f, 36f);
        Vector3 dark = Shade.Mix(plankColour, ArtPalette.Ink, 0.75f);

        return PixelPainter.Paint(width, HEIGHT, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var p = new Vector2(x, y);
            Vector4 c = Plank(p, centre, plankHalf, plankColour, tier);
            c = Sparkles(c, p, width, tier);

            // Looking 6 pixels higher drops the shadow 6 pixels lower; taking off OUTLINE makes it
            // follow the outlined shape, not the bare strokes.
            float shadow = letters.Distance(p - new Vector2(0f, 6f)) - OUTLINE;
            c = Shade.Over(c, ArtPalette.Ink, 0.45f * (1f - Shade.Smooth(-2f, 3f, shadow)));
            float d = letters.Distance(p);
            if (d > OUTLINE + 1f)
            {
                return c;
            }

            c = Shade.Over(c, dark, Shade.Cover(d - OUTLINE));
            if (d > 1f)
            {
                return c;
            }

            float t = Math.Clamp((y - top) / LETTER, 0f, 1f);
            Vector3 fill = Shade.Mix(Shade.Rgb(255, 250, 190), Shade.Rgb(255, 164, 30), Shade.Smooth(0.15f, 0.95f, t));
            // A bright lip along the top of every stroke.
            float lip = letters.Distance(p + new Vector2(0f, 3.5f));
            fill = Shade.Mix(fill, Shade.White, Shade.Smooth(-1f, 1.5f, lip) * 0.8f);
            return Shade.Over(c, fill, Shade.Cover(d));
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Plank(Vector2 p, Vector2 centre, Vector2 half, Vector3 colour, int tier)
    {
        Vector2 q = p - centre;
        float d = Sdf.Box(q, half, 26f);
        Vector4 c = Shade.Over(Shade.Clear, ArtPalette.Ink, 0.4f * (1f - Shade.Smooth(-5f, 7f, Sdf.Box(q - new Vector2(0f, 6f), half, 26f))));
        // Ribbon tails tucked behind both ends.
        float tails = Math.Min(Tail(q, half), Tail(new Vector2(-q.X, q.Y), half));
        // Tails are skipped well inside the plank, which is painted over them anyway.
        if (tails < 1f && d > -1f)
        {
            Vector3 tailColour = Shade.Light(colour, -0.35f) * (1f - (0.15f * WoodGrain.Sample(p.X, p.Y, 10f, 3)));
            c = Shade.Over(c, Shade.Mix(tailColour, ArtPalette.Ink, 1f - Shade.Smooth(0.5f, 2.5f, -tails)), Shade.Cover(tails));
        }

        if (d > 1f)
        {
            return c;
        }

        Vector3 s = colour * (1.04f - (0.2f * WoodGrain.Sample(p.X, p.Y, 14f, 40 + tier)));
        // Runs from 0.12 lighter at the top edge to 0.13 darker at the bottom.
        s = Shade.Light(s, 0.12f - (0.25f * ((q.Y + half.Y) / (2f * half.Y))));
        s = UiPainter.Bevel(s, q, d, half, 26f, 8f, 0.5f);
        s = Shade.Mix(s, ArtPalette.Ink, (1f - Shade.Smooth(0.5f, 3f, -d)) * 0.85f);
        return Shade.Over(c, s, Shade.Cover(d));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Tail(Vector2 q, Vector2 half)
    {
        // A swallow-tailed strip sticking out on the right, a little lower than the plank.
        Vector2 o = q - new Vector2(half.X - 6f, 14f);
        // The strip begins 6 pixels inside the plank so that no gap opens at the joint, and the
        // corner at (30, 2) cuts the notch. Plank mirrors X to get the left tail.
        ReadOnlySpan<Vector2> corners = [new(0f, -26f), new(44f, -24f), new(30f, 2f), new(44f, 26f), new(0f, 24f)];
        return Sdf.Polygon(o, corners) - 2f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Sparkles(Vector4 c, Vector2 p, int width, int tier)
    {
        if (tier < 2)
        {
            return c;
        }

        ReadOnlySpan<Vector3> spots = [new(0.1f, 0.22f, 13f), new(0.9f, 0.18f, 16f), new(0.82f, 0.86f, 10f), new(0.16f, 0.84f, 9f), new(0.5f, 0.07f, 8f)];
        // Tier 2 shows three sparkles, tier 3 four and tier 4 all five, taken in list order. X and
        // Y are shares of the picture, Z a radius in pixels.
        int count = Math.Min(spots.Length, tier + 1);
        for (int i = 0; i < count; i++)
        {
            Vector3 s = spots[i];
            Vector2 q = p - new Vector2(s.X * width, s.Y * HEIGHT);
            float d = Sdf.Star(new Vector2(q.X, -q.Y), s.Z, 4, 3.2f);
            // Full strength within 2 pixels of the centre, then fading with the sparkle's size:
            // radius 10 falls to about 37% after another 3.5 pixels.
            float glow = MathF.Exp(-Math.Max(q.Length() - 2f, 0f) / (s.Z * 0.35f));
            c = Shade.Over(c, ArtPalette.Gold, glow * 0.35f);
            c = Shade.Over(c, Shade.Rgb(255, 250, 220), Shade.Cover(d));
        }

        return c;
    }
}
