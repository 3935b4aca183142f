using System.Runtime.CompilerServices;

/// <summary>
/// Wood grain for painted planks: growth rings running along x with a wandering warp and fine fibres.
/// </summary>
public static class WoodGrain
{
    /// <summary>
    /// How dark the grain is at a point, in [0, 1]. <paramref name="spacing"/> is the distance between rings in
    /// pixels; the seed picks the plank.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Sample(float x, float y, float spacing, int seed)
    {
        float wx = x / spacing;
        float wy = y / spacing;
        float warp = ValueNoise.Fractal(wx * 0.22f, wy * 0.9f, seed, 3);
        float drift = ValueNoise.Sample(wx * 0.05f, wy * 0.05f, seed + 7);
        float rings = wy + (warp * 2.6f) + (drift * 3f);
        float f = rings - MathF.Floor(rings);
        // Late wood: a ramp that ends in a sharp dark line, like a real growth ring.
        float ring = f * f * f * f;
        float fibre = ValueNoise.Sample(wx * 0.7f, wy * 7f, seed + 3);
        return Math.Clamp((0.65f * ring) + (0.35f * fibre), 0f, 1f);
    }
}
