using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// Colour arithmetic for the painters: colours are <see cref="Vector3"/> in 0..1, painted layers are premultiplied
/// <see cref="Vector4"/>s composited front over back.
/// </summary>
public static class Shade
{
    public static readonly Vector4 Clear = Vector4.Zero;

    public static readonly Vector3 White = Vector3.One;

    public static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Premultiply(Vector3 colour, float alpha) => new(colour * alpha, alpha);

    /// <summary>The layer <paramref name="colour"/> at <paramref name="alpha"/> over what is already there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Over(Vector4 below, Vector3 colour, float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        return Premultiply(colour, alpha) + (below * (1f - alpha));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Over(Vector4 below, Vector4 above) => above + (below * (1f - above.W));

    /// <summary>How much of a pixel a shape covers, from the signed distance to its edge in pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Cover(float distance, float softness = 1f) => Math.Clamp(0.5f - (distance / softness), 0f, 1f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Mix(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    /// <summary>Lightens towards white for a positive amount, darkens towards black for a negative one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Light(Vector3 colour, float amount) =>
        amount >= 0f ? Mix(colour, White, Math.Min(amount, 1f)) : colour * (1f + Math.Max(amount, -1f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Saturate(Vector3 colour, float amount)
    {
        float grey = Luma(colour);
        return Vector3.Clamp(new Vector3(grey) + ((colour - new Vector3(grey)) * amount), Vector3.Zero, Vector3.One);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Luma(Vector3 c) => (0.299f * c.X) + (0.587f * c.Y) + (0.114f * c.Z);

    /// <summary>A colour from hue (turns, 0..1), saturation and value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Hsv(float hue, float saturation, float value)
    {
        hue -= MathF.Floor(hue);
        Vector3 k = new Vector3(hue * 6f) + new Vector3(0f, 4f, 2f);
        Vector3 rgb = new(Channel(k.X), Channel(k.Y), Channel(k.Z));
        return value * Mix(White, rgb, saturation);

        static float Channel(float k)
        {
            float m = k % 6f;
            return Math.Clamp(Math.Abs(m - 3f) - 1f, 0f, 1f);
        }
    }
}
