/*
 * Turns text into line segments from a table of glyphs that is built once, when the class is
 * initialised. Layout looks each character up through Get, walks the glyph's polylines and returns
 * point pairs scaled by the size and offset by the origin. Measure adds up the same widths and
 * gaps without building segments, so a caller can choose the origin before calling Layout. Curves
 * are flattened to points when the table is built, so layout handles only straight pieces. Stroke
 * thickness appears nowhere here; whoever draws the segments supplies it.
 */
using System.Numerics;

/// <summary>
/// A small built-in lettering of round-capped strokes, for the words and digits painted into sprites (streak
/// badges, countdown numbers). Glyphs are one unit tall, y down from the top of the capitals.
/// </summary>
public static class StrokeFont
{
    private static readonly Dictionary<char, Glyph> _glyphs = BuildGlyphs();

    /// <summary>The characters this lettering can draw.</summary>
    public static IEnumerable<char> Characters => _glyphs.Keys;

    /// <summary>The width of a text at a size, strokes not counted, with the gap between glyphs.</summary>
    public static float Measure(string text, float size, float gap)
    {
        float width = 0f;
        foreach (char ch in text)
        {
            width += (Get(ch).Width + gap) * size;
        }

        // The loop adds a gap after each glyph, so the last one is taken off. "10" at size 100
        // with gap 0.2 gives 56 + 80 - 20 = 116. For empty text the subtraction alone would go
        // negative, hence the floor at 0. Slant is not included.
        return Math.Max(0f, width - (gap * size));
    }

    /// <summary>
    /// The segments of a text laid out from <paramref name="origin"/> (left end of the top line), in pixels;
    /// <paramref name="slant"/> leans the letters to the right.
    /// </summary>
    public static List<(Vector2 A, Vector2 B)> Layout(string text, Vector2 origin, float size, float gap, float slant = 0f)
    {
        var segments = new List<(Vector2, Vector2)>();
        float x = 0f;
        foreach (char ch in text)
        {
            Glyph glyph = Get(ch);
            foreach (Vector2[] stroke in glyph.Strokes)
            {
                for (int i = 0; i < stroke.Length; i++)
                {
                    Vector2 a = Place(stroke[i]);
                    Vector2 b = Place(stroke[Math.Min(i + 1, stroke.Length - 1)]);
                    // A stroke of n points yields n - 1 segments, so the last point starts none. A
                    // single-point stroke, such as the dot of '!', is kept as a zero-length
                    // segment, which Sdf.Segment measures as a distance to a point.
                    if (i + 1 < stroke.Length || stroke.Length == 1)
                    {
                        segments.Add((a, b));
                    }
                }
            }

            // Advances only after the glyph's strokes are placed, because Place reads the current
            // x. Both x and gap are in glyph heights, not pixels.
            x += glyph.Width + gap;

            // The lean is measured from the baseline: a point at y = 1 stays put, while one at y =
            // 0 moves right by slant * size, 20 pixels for slant 0.2 at size 100.
            Vector2 Place(Vector2 v) => origin + (new Vector2(x + v.X + ((1f - v.Y) * slant), v.Y) * size);
        }

        return segments;
    }

    /// <summary>
    /// Lower case shares the capitals' glyphs. An unknown character becomes a blank advance, so the
    /// space entry must stay in the table.
    /// </summary>
    private static Glyph Get(char ch) =>
        _glyphs.TryGetValue(char.ToUpperInvariant(ch), out Glyph? glyph) ? glyph : _glyphs[' '];

    /// <summary>
    /// Width sets only the advance, so strokes may overhang it slightly, as in 'G', and a lone
    /// vertical at x = 0 has width 0. Repeating a key here would silently replace the earlier
    /// glyph.
    /// </summary>
    private static Dictionary<char, Glyph> BuildGlyphs() => new()
    {
        [' '] = new(0.35f),
        ['!'] = new(0f, [[new(0f, 0f), new(0f, 0.6f)], [new(0f, 0.97f)]]),
        ['A'] = new(0.72f, [[new(0f, 1f), new(0.36f, 0f), new(0.72f, 1f)], [new(0.15f, 0.64f), new(0.57f, 0.64f)]]),
        ['D'] = new(0.66f, [Join([new(0.25f, 1f), new(0f, 1f), new(0f, 0f), new(0.25f, 0f)], Arc(0.25f, 0.5f, 0.41f, 0.5f, -90f, 90f))]),
        ['E'] = new(0.56f, [[new(0.56f, 0f), new(0f, 0f), new(0f, 1f), new(0.56f, 1f)], [new(0f, 0.5f), new(0.44f, 0.5f)]]),
        ['G'] = new(0.78f, [Join(Arc(0.4f, 0.5f, 0.4f, 0.5f, -40f, -360f), [new(0.8f, 0.56f), new(0.44f, 0.56f)])]),
        ['I'] = new(0f, [[new(0f, 0f), new(0f, 1f)]]),
        ['M'] = new(0.86f, [[new(0f, 1f), new(0.04f, 0f), new(0.43f, 0.62f), new(0.82f, 0f), new(0.86f, 1f)]]),
        ['N'] = new(0.66f, [[new(0f, 1f), new(0f, 0f), new(0.66f, 1f), new(0.66f, 0f)]]),
        ['O'] = new(0.78f, [Arc(0.39f, 0.5f, 0.39f, 0.5f, 0f, 360f)]),
        ['P'] = new(0.6f, [Join([new(0f, 1f), new(0f, 0f), new(0.3f, 0f)], Arc(0.3f, 0.27f, 0.28f, 0.27f, -90f, 90f), [new(0f, 0.54f)])]),
        ['R'] = new(0.62f, [Join([new(0f, 1f), new(0f, 0f), new(0.32f, 0f)], Arc(0.32f, 0.26f, 0.27f, 0.26f, -90f, 90f), [new(0f, 0.52f)]), [new(0.3f, 0.52f), new(0.64f, 1f)]]),
        ['S'] = new(0.6f, [Join(Arc(0.3f, 0.26f, 0.28f, 0.24f, -15f, -270f), Arc(0.3f, 0.74f, 0.3f, 0.26f, -90f, 165f))]),
        ['T'] = new(0.7f, [[new(0f, 0f), new(0.7f, 0f)], [new(0.35f, 0f), new(0.35f, 1f)]]),
        ['U'] = new(0.66f, [Join([new(0f, 0f)], Arc(0.33f, 0.62f, 0.33f, 0.38f, 180f, 0f), [new(0.66f, 0f)])]),
        ['W'] = new(0.96f, [[new(0f, 0f), new(0.22f, 1f), new(0.48f, 0.32f), new(0.74f, 1f), new(0.96f, 0f)]]),
        ['X'] = new(0.52f, [[new(0f, 0.3f), new(0.52f, 1f)], [new(0.52f, 0.3f), new(0f, 1f)]]),
        ['Z'] = new(0.6f, [[new(0f, 0f), new(0.6f, 0f), new(0f, 1f), new(0.6f, 1f)]]),
        ['0'] = new(0.6f, [Arc(0.3f, 0.5f, 0.3f, 0.5f, 0f, 360f)]),
        ['1'] = new(0.36f, [[new(0f, 0.2f), new(0.3f, 0f), new(0.3f, 1f)]]),
        ['2'] = new(0.6f, [Join(Arc(0.3f, 0.29f, 0.29f, 0.28f, -165f, 25f), [new(0f, 1f), new(0.62f, 1f)])]),
        ['3'] = new(0.6f, [Join(Arc(0.29f, 0.26f, 0.27f, 0.25f, -160f, 90f), Arc(0.29f, 0.74f, 0.31f, 0.26f, -90f, 160f))]),
        ['4'] = new(0.64f, [[new(0.48f, 1f), new(0.48f, 0f), new(0f, 0.7f), new(0.66f, 0.7f)]]),
        ['5'] = new(0.6f, [Join([new(0.58f, 0f), new(0.08f, 0f), new(0.04f, 0.44f)], Arc(0.3f, 0.67f, 0.31f, 0.33f, -130f, 150f))]),
        ['6'] = new(0.62f, [Join([new(0.52f, 0.02f)], Arc(0.55f, 0.62f, 0.52f, 0.58f, -100f, -175f), Arc(0.31f, 0.68f, 0.3f, 0.31f, 180f, 540f))]),
        ['7'] = new(0.6f, [[new(0f, 0f), new(0.6f, 0f), new(0.18f, 1f)]]),
        ['8'] = new(0.62f, [Arc(0.31f, 0.25f, 0.25f, 0.24f, 90f, 450f), Arc(0.31f, 0.72f, 0.3f, 0.28f, -90f, 270f)]),
        ['9'] = new(0.62f, [Join(Arc(0.31f, 0.32f, 0.3f, 0.31f, 0f, 360f), Arc(0.07f, 0.38f, 0.52f, 0.58f, 0f, 80f))]),
    };

    /// <summary>An elliptical arc from one angle to the other (degrees, y down so 90 is the bottom).</summary>
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDegrees, float toDegrees)
    {
        // One step per 12 degrees: a full turn gets 30 steps and 31 points, and short sweeps still
        // get 4.
        int steps = Math.Max(4, (int)(MathF.Abs(toDegrees - fromDegrees) / 12f));
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            // A falling angle runs the arc backwards: 'U' goes from 180 to 0 through 90, its
            // bottom.
            float a = (fromDegrees + ((toDegrees - fromDegrees) * i / steps)) * MathF.PI / 180f;
            points[i] = new Vector2(cx + (rx * MathF.Cos(a)), cy + (ry * MathF.Sin(a)));
        }

        return points;
    }

    /// <summary>
    /// Points keep their order and the end of each part is connected to the start of the next, so
    /// parts must be listed in drawing order.
    /// </summary>
    private static Vector2[] Join(params Vector2[][] parts) => parts.SelectMany(p => p).ToArray();

    private sealed class Glyph(float width, Vector2[][]? strokes = null)
    {
        public float Width { get; } = width;

        public Vector2[][] Strokes { get; } = strokes ?? [];
    }
}
