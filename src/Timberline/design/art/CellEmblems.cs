using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// The shape carved into each colour's cell, so that players who cannot tell the colours apart can tell the
/// cells apart: heart, leaf, drop, moon, sun, star, and a sparkle for the rainbow. Each fills about the unit
/// disc, y up.
/// </summary>
public static class CellEmblems
{
    public static string Name(int color) => color switch
    {
        ArtPalette.RED => "heart",
        ArtPalette.GREEN => "leaf",
        ArtPalette.BLUE => "drop",
        ArtPalette.PURPLE => "moon",
        ArtPalette.YELLOW => "sun",
        ArtPalette.BLACK => "star",
        ArtPalette.RAINBOW => "sparkle",
        _ => "none",
    };

    /// <summary>The signed distance to the emblem of a colour; no emblem (infinitely far) for other values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Distance(int color, Vector2 q) => color switch
    {
        ArtPalette.RED => Heart(q),
        ArtPalette.GREEN => Leaf(q),
        ArtPalette.BLUE => Drop(q),
        ArtPalette.PURPLE => Moon(q),
        ArtPalette.YELLOW => Sun(q),
        ArtPalette.BLACK => Sdf.Star(q, 0.98f, 5, 2.8f) - 0.05f,
        ArtPalette.RAINBOW => Sdf.Star(q, 1f, 4, 3.1f) - 0.05f,
        _ => float.MaxValue,
    };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Heart(Vector2 q)
    {
        const float scale = 1.5f;
        return Sdf.Heart((q + new Vector2(0f, 0.08f)) / scale) * scale;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Leaf(Vector2 q)
    {
        Vector2 r = Sdf.Rotate(q, MathF.PI / 4f);
        float blade = Sdf.Vesica(r / 1.12f, 1f, 0.6f) * 1.12f;
        float stem = Sdf.Capsule(r, new Vector2(0f, -0.8f), new Vector2(0f, -1.05f), 0.07f);
        float rib = Sdf.Capsule(r, new Vector2(0f, -0.75f), new Vector2(0f, 0.45f), 0.045f);
        return Sdf.Subtract(Sdf.Union(blade, stem), rib);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Drop(Vector2 q) => Sdf.UnevenCapsule(q + new Vector2(0f, 0.36f), 0.58f, 0.06f, 1.2f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Moon(Vector2 q)
    {
        Vector2 r = Sdf.Rotate(q - new Vector2(-0.12f, 0f), 0.45f);
        return Sdf.Moon(r, 0.48f, 0.9f, 0.74f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Sun(Vector2 q)
    {
        float disc = Sdf.Circle(q, 0.46f);
        const float sector = MathF.PI / 4f;
        float angle = MathF.Atan2(q.X, q.Y);
        float nearest = MathF.Round(angle / sector) * sector;
        Vector2 local = Sdf.Rotate(q, nearest);
        float ray = Sdf.UnevenCapsule(local - new Vector2(0f, 0.64f), 0.13f, 0.06f, 0.28f);
        return Sdf.Union(disc, ray);
    }
}
