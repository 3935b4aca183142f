using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// Turns a pixel shader into an image. Painters think top-down, as one draws: the shader gets pixel centres with
/// y growing downwards, and the rows are stored bottom-up as the engine's images want them.
/// </summary>
public static class PixelPainter
{
    /// <summary>
    /// Paints every pixel from a shader that returns a premultiplied colour. Rows are painted in parallel, so the
    /// shader must not keep state between pixels.
    /// </summary>
    /// <remarks>
    /// Painting runs once, at start-up, before the runtime has had time to optimise anything: the per-pixel code
    /// of the painters is marked for full optimisation at once, which makes the first paint about twice as fast.
    /// </remarks>
    public static RgbaImage Paint(int width, int height, Func<float, float, Vector4> shader)
    {
        var image = new RgbaImage(width, height);
        byte[] pixels = image.Pixels;
        Parallel.For(0, height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            int at = (height - 1 - y) * width * 4;
            for (int x = 0; x < width; x++, at += 4)
            {
                Store(pixels, at, shader(x + 0.5f, y + 0.5f));
            }
        });
        BleedEdges(image);
        return image;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Store(byte[] pixels, int at, Vector4 premultiplied)
    {
        float a = Math.Clamp(premultiplied.W, 0f, 1f);
        if (a <= 0.5f / 255f)
        {
            return;
        }

        pixels[at] = ToByte(premultiplied.X / a);
        pixels[at + 1] = ToByte(premultiplied.Y / a);
        pixels[at + 2] = ToByte(premultiplied.Z / a);
        pixels[at + 3] = ToByte(a);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // Bilinear filtering mixes in the colour of fully transparent neighbours; giving them the colour of the
    // visible pixels next to them keeps edges from going dark when a sprite is scaled. One pixel is all the
    // filter reaches.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void BleedEdges(RgbaImage image)
    {
        byte[] pixels = image.Pixels;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int at = ((y * image.Width) + x) * 4;
                if (pixels[at + 3] == 0)
                {
                    BleedFromNeighbours(image, x, y, at);
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BleedFromNeighbours(RgbaImage image, int x, int y, int at)
    {
        byte[] pixels = image.Pixels;
        int r = 0, g = 0, b = 0, n = 0;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((dx | dy) == 0 || nx < 0 || ny < 0 || nx >= image.Width || ny >= image.Height)
                {
                    continue;
                }

                int from = ((ny * image.Width) + nx) * 4;
                if (pixels[from + 3] != 0)
                {
                    r += pixels[from];
                    g += pixels[from + 1];
                    b += pixels[from + 2];
                    n++;
                }
            }
        }

        if (n > 0)
        {
            pixels[at] = (byte)(r / n);
            pixels[at + 1] = (byte)(g / n);
            pixels[at + 2] = (byte)(b / n);
        }
    }
}
