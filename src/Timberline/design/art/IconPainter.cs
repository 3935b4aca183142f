/*
 * Draws button icons from signed distance functions: Shape turns a name into a function that is
 * negative inside the icon, and Layer samples it twice, once for the shadow and once for the fill.
 * Paint runs Layer over a transparent square, while a caller with its own picture can use Shape
 * and Layer directly. Icon functions work with y up, so Layer flips the y-down pixel offset. In
 * them, a minimum joins parts and a maximum with a negated distance cuts one out. They keep no
 * state, which PixelPainter's parallel rows need.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// Paints the white pictograms that sit on buttons (pause, sound, vibration, leaderboard, home, replay, close,
/// settings, play), each with a soft shadow so it stands off the wood.
/// </summary>
public static class IconPainter
{
    public const int SIZE = 96;

    /// <summary>Pixels per unit of the icon's own frame, which spans about [-1, 1].</summary>
    private const float SCALE = 38f;

    /// <summary>
    /// Must match the cases in Shape; a name listed here without a case there throws when painted.
    /// </summary>
    public static readonly string[] Names =
    [
        "pause", "play", "sound_on", "sound_off", "vibration", "vibration_off", "leaderboard", "home", "replay", "close",
        "settings", "music_on", "music_off",
    ];

    public static RgbaImage Paint(string name)
    {
        // Looked up once, ahead of the pixel loop, so an unknown name throws here and not inside
        // the parallel work.
        Func<Vector2, float> shape = Shape(name);
        return PixelPainter.Paint(SIZE, SIZE, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
            Layer(Shade.Clear, shape, new Vector2(x, y) - new Vector2(SIZE / 2f), SCALE));
    }

    /// <summary>
    /// Puts an icon over what is painted: <paramref name="p"/> is the pixel relative to the icon's centre (y
    /// down), <paramref name="scale"/> its pixels per unit of the icon's frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Layer(Vector4 below, Func<Vector2, float> shape, Vector2 p, float scale)
    {
        // Sampling 0.09 units higher moves the shadow down, by 3.4 pixels at scale 38. Multiplying
        // by scale turns the distance back into pixels, which the fade widths below are given in.
        float shadow = shape(new Vector2(p.X, -(p.Y - (scale * 0.09f))) / scale) * scale;
        Vector4 c = Shade.Over(below, ArtPalette.Ink, 0.45f * (1f - Shade.Smooth(-2f, 3.5f, shadow)));
        float d = shape(new Vector2(p.X, -p.Y) / scale) * scale;
        // Runs from white at one unit above the centre to cream at one unit below, clamped beyond.
        Vector3 fill = Shade.Mix(Shade.White, Shade.Rgb(255, 240, 214), Math.Clamp((p.Y + scale) / (2f * scale), 0f, 1f));
        return Shade.Over(c, fill, Shade.Cover(d));
    }

    public static Func<Vector2, float> Shape(string name) => name switch
    {
        "pause" => Pause,
        "play" => Play,
        "sound_on" => SoundOn,
        "sound_off" => SoundOff,
        "vibration" => Vibration,
        "vibration_off" => VibrationOff,
        "leaderboard" => Leaderboard,
        "home" => Home,
        "replay" => Replay,
        "close" => Close,
        "settings" => Settings,
        "music_on" => MusicOn,
        "music_off" => MusicOff,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such icon"),
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Pause(Vector2 p) => Math.Min(
        Sdf.Box(p - new Vector2(-0.36f, 0f), new Vector2(0.2f, 0.78f), 0.12f),
        Sdf.Box(p - new Vector2(0.36f, 0f), new Vector2(0.2f, 0.78f), 0.12f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Play(Vector2 p)
    {
        ReadOnlySpan<Vector2> v = [new(-0.5f, -0.72f), new(0.78f, 0f), new(-0.5f, 0.72f)];
        // The shift balances the triangle: its corners average x = -0.073, so adding 0.08 puts the
        // centroid near zero. Subtracting 0.12 grows the outline and rounds its corners.
        return Sdf.Polygon(p - new Vector2(0.08f, 0f), v) - 0.12f;
    }

    /// <summary>
    /// Shared by both sound icons. It ends near x = 0, leaving the right half for waves or a cross.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Speaker(Vector2 p)
    {
        ReadOnlySpan<Vector2> v = [new(-0.86f, -0.28f), new(-0.5f, -0.28f), new(-0.08f, -0.7f), new(-0.08f, 0.7f), new(-0.5f, 0.28f), new(-0.86f, 0.28f)];
        return Sdf.Polygon(p, v) - 0.07f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SoundOn(Vector2 p)
    {
        Vector2 r = Sdf.Rotate(p - new Vector2(-0.1f, 0f), MathF.PI / 2f);
        float waves = Math.Min(Sdf.Arc(r, 0.75f, 0.42f, 0.085f), Sdf.Arc(r, 0.8f, 0.78f, 0.085f));
        return Math.Min(Speaker(p), waves);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SoundOff(Vector2 p)
    {
        Vector2 c = p - new Vector2(0.48f, 0f);
        float cross = Math.Min(
            Sdf.Capsule(c, new Vector2(-0.28f, -0.28f), new Vector2(0.28f, 0.28f), 0.1f),
            Sdf.Capsule(c, new Vector2(-0.28f, 0.28f), new Vector2(0.28f, -0.28f), 0.1f));
        return Math.Min(Speaker(p), cross);
    }

    // Two beamed eighth notes.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float MusicOn(Vector2 p)
    {
        // Stretching y before the circle test flattens the heads to 0.24 / 1.35 = 0.18 units high.
        // Distances away from the edge are therefore not true lengths.
        Vector2 squash = new(1f, 1.35f);
        float heads = Math.Min(
            Sdf.Circle(Sdf.Rotate(p - new Vector2(-0.46f, -0.56f), 0.45f) * squash, 0.24f),
            Sdf.Circle(Sdf.Rotate(p - new Vector2(0.48f, -0.42f), 0.45f) * squash, 0.24f));
        float stems = Math.Min(
            Sdf.Capsule(p, new Vector2(-0.26f, -0.5f), new Vector2(-0.26f, 0.62f), 0.07f),
            Sdf.Capsule(p, new Vector2(0.68f, -0.36f), new Vector2(0.68f, 0.76f), 0.07f));
        // Ends 0.06 below the stem ends but is 0.06 thicker, so both tops meet at 0.69 and 0.83.
        float beam = Sdf.Capsule(p, new Vector2(-0.26f, 0.56f), new Vector2(0.68f, 0.7f), 0.13f);
        return Math.Min(heads, Math.Min(stems, beam));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float MusicOff(Vector2 p)
    {
        var a = new Vector2(-0.8f, 0.8f);
        var b = new Vector2(0.8f, -0.8f);
        float stroke = Sdf.Capsule(p, a, b, 0.09f);
        // Cuts the notes with the stroke widened by 0.1, then adds the stroke itself. In the other
        // order the cut would remove the stroke too.
        return Math.Min(Math.Max(MusicOn(p), -(stroke - 0.1f)), stroke);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Vibration(Vector2 p)
    {
        float body = Sdf.Box(p, new Vector2(0.34f, 0.62f), 0.14f);
        // The screen sits 0.04 high, leaving a 0.24 rim below it and 0.16 above.
        float phone = Math.Max(body, -Sdf.Box(p - new Vector2(0f, 0.04f), new Vector2(0.2f, 0.42f), 0.05f));
        float lines = float.MaxValue;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            for (int i = 0; i < 2; i++)
            {
                // Gives bars at 0.56 and 0.78 from the centre, with half-heights 0.34 and 0.24, so
                // the outer ones are shorter.
                float x = side * (0.56f + (i * 0.22f));
                float h = 0.34f - (i * 0.1f);
                lines = Math.Min(lines, Sdf.Capsule(p, new Vector2(x, -h), new Vector2(x, h), 0.07f));
            }
        }

        return Math.Min(phone, lines);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float VibrationOff(Vector2 p)
    {
        // The same phone, struck through, with a gap cut either side of the stroke.
        var a = new Vector2(-0.8f, 0.8f);
        var b = new Vector2(0.8f, -0.8f);
        float stroke = Sdf.Capsule(p, a, b, 0.09f);
        return Math.Min(Math.Max(Vibration(p), -(stroke - 0.1f)), stroke);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Leaderboard(Vector2 p)
    {
        // Centre minus half-height is -0.78 for the three bars, which keeps them on one baseline;
        // change both together.
        float bars = Math.Min(
            Sdf.Box(p - new Vector2(0f, -0.08f), new Vector2(0.24f, 0.7f), 0.08f),
            Math.Min(
                Sdf.Box(p - new Vector2(-0.58f, -0.33f), new Vector2(0.22f, 0.45f), 0.08f),
                Sdf.Box(p - new Vector2(0.58f, -0.45f), new Vector2(0.22f, 0.33f), 0.08f)));
        float crown = Sdf.Star(p - new Vector2(0f, 0.84f), 0.2f, 5, 2.6f);
        return Math.Min(bars, crown);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Home(Vector2 p)
    {
        ReadOnlySpan<Vector2> roof = [new(-0.86f, 0.1f), new(0f, 0.84f), new(0.86f, 0.1f)];
        float house = Math.Min(Sdf.Polygon(p, roof) - 0.08f, Sdf.Box(p - new Vector2(0f, -0.36f), new Vector2(0.56f, 0.44f), 0.08f));
        // Reaches down to -0.82, past the wall's bottom at -0.8, so the doorway leaves no sill.
        float door = Sdf.Box(p - new Vector2(0f, -0.52f), new Vector2(0.15f, 0.3f), 0.06f);
        return Math.Max(house, -door);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Replay(Vector2 p)
    {
        // A ring open at the top right, with an arrow head at the open end.
        Vector2 r = Sdf.Rotate(p, -MathF.PI * 0.3f);
        float ring = Sdf.Arc(new Vector2(r.X, -r.Y), MathF.PI * 0.78f, 0.6f, 0.13f);
        // The ring's half-angle of 0.78 pi leaves a half-gap of 0.22 pi, so this lands on one end
        // of the ring. Changing either number, the 0.3 pi turn or the 0.6 radius means changing
        // its partner.
        Vector2 tip = Sdf.Rotate(new Vector2(0f, 0.6f), MathF.PI * 0.3f - (MathF.PI * 0.22f));
        Vector2 a = p - tip;
        Vector2 along = Vector2.Normalize(new Vector2(-tip.Y, tip.X));
        Vector2 outward = Vector2.Normalize(tip);
        // Built from the tip's radial and tangent directions, so the head follows the ring
        // wherever the tip is. Its base is set back 0.05 to overlap the ring's end.
        ReadOnlySpan<Vector2> head = [(outward * 0.34f) - (along * 0.05f), (along * 0.42f), (-outward * 0.34f) - (along * 0.05f)];
        return Math.Min(ring, Sdf.Polygon(a, head) - 0.04f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Close(Vector2 p) => Math.Min(
        Sdf.Capsule(p, new Vector2(-0.58f, -0.58f), new Vector2(0.58f, 0.58f), 0.17f),
        Sdf.Capsule(p, new Vector2(-0.58f, 0.58f), new Vector2(0.58f, -0.58f), 0.17f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Settings(Vector2 p)
    {
        const int teeth = 8;
        // X comes first, so the angle is measured from the upward axis, where the tooth below is
        // modelled.
        float angle = MathF.Atan2(p.X, p.Y);
        float sector = MathF.Tau / teeth;
        // Snaps to the closest tooth direction: 50 degrees / 45 rounds to 1, giving 45. Turning
        // the point back by that lets one box stand for all eight teeth.
        float nearest = MathF.Round(angle / sector) * sector;
        Vector2 local = Sdf.Rotate(p, nearest);
        // Spans 0.53 to 0.87 from the centre, so its root is buried in the 0.6 disc.
        float tooth = Sdf.Box(local - new Vector2(0f, 0.7f), new Vector2(0.15f, 0.17f), 0.05f);
        float gear = Math.Min(Sdf.Circle(p, 0.6f), tooth);
        return Math.Max(gear, -Sdf.Circle(p, 0.25f));
    }
}
