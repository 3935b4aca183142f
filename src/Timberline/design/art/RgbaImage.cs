using System.Numerics;

/// <summary>
/// A picture as 8-bit RGBA with straight (not premultiplied) alpha, row 0 at the top, ready for a texture upload.
/// </summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>R, G, B, A per pixel, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int at = ((y * Width) + x) * 4;
            return (Pixels[at], Pixels[at + 1], Pixels[at + 2], Pixels[at + 3]);
        }
    }

    /// <summary>
    /// Paints every pixel from a shader that gets the pixel's centre and returns a premultiplied colour. Rows are
    /// painted in parallel, so the shader must not keep state between pixels.
    /// </summary>
    public static RgbaImage Paint(int width, int height, Func<float, float, Vector4> shader)
    {
        var image = new RgbaImage(width, height);
        byte[] pixels = image.Pixels;
        Parallel.For(0, height, y =>
        {
            int at = y * width * 4;
            for (int x = 0; x < width; x++, at += 4)
            {
                Store(pixels, at, shader(x + 0.5f, y + 0.5f));
            }
        });
        image.BleedEdges();
        return image;
    }

    /// <summary>How many pixels are at least this opaque.</summary>
    public int CountOpaque(byte minAlpha)
    {
        int count = 0;
        for (int i = 3; i < Pixels.Length; i += 4)
        {
            if (Pixels[i] >= minAlpha)
            {
                count++;
            }
        }

        return count;
    }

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

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    // Bilinear filtering mixes in the colour of fully transparent neighbours; giving them the colour of the
    // nearest visible pixel keeps edges from going dark when a sprite is scaled.
    private void BleedEdges()
    {
        for (int pass = 0; pass < 2; pass++)
        {
            byte[] source = (byte[])Pixels.Clone();
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int at = ((y * Width) + x) * 4;
                    if (source[at + 3] != 0 || (source[at] | source[at + 1] | source[at + 2]) != 0)
                    {
                        continue;
                    }

                    BleedFromNeighbours(source, x, y, at);
                }
            }
        }
    }

    private void BleedFromNeighbours(byte[] source, int x, int y, int at)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((dx | dy) == 0 || nx < 0 || ny < 0 || nx >= Width || ny >= Height)
                {
                    continue;
                }

                int from = ((ny * Width) + nx) * 4;
                if (source[from + 3] != 0 || (source[from] | source[from + 1] | source[from + 2]) != 0)
                {
                    r += source[from];
                    g += source[from + 1];
                    b += source[from + 2];
                    n++;
                }
            }
        }

        if (n > 0)
        {
            Pixels[at] = (byte)(r / n);
            Pixels[at + 1] = (byte)(g / n);
            Pixels[at + 2] = (byte)(b / n);
        }
    }
}
