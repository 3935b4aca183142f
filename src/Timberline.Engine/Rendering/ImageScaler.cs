/*
 * Maps each target pixel back to a rectangle of the source and sums the pixels under it, those cut
 * by its edge counting by the fraction inside.
 */
namespace Timberline.Engine;

/// <summary>Makes images smaller by averaging the area each new pixel covers, in premultiplied alpha so edges keep no fringe.</summary>
public static class ImageScaler
{
    /// <summary>The image at <paramref name="factor"/> (0, 1] of its size, each side at least a pixel; the image itself at 1.</summary>
    public static RgbaImage Shrink(RgbaImage source, float factor)
    {
        // The caller gets the same object here, not a copy, so later writes to its pixels show in
        // both.
        if (factor >= 1f)
        {
            return source;
        }

        // Halves round to even: 5 wide at 0.5 gives 2.
        int width = Math.Max(1, (int)MathF.Round(source.Width * factor));
        int height = Math.Max(1, (int)MathF.Round(source.Height * factor));
        var target = new RgbaImage(width, height);
        // Taken from the rounded size, not from the factor, so the target spans the whole source:
        // 5 / 2 = 2.5.
        float stepX = source.Width / (float)width;
        float stepY = source.Height / (float)height;
        byte[] src = source.Pixels;
        byte[] dst = target.Pixels;
        for (int y = 0; y < height; y++)
        {
            float y0 = y * stepY;
            float y1 = y0 + stepY;
            for (int x = 0; x < width; x++)
            {
                float x0 = x * stepX;
                float x1 = x0 + stepX;
                float r = 0f, g = 0f, b = 0f, a = 0f, area = 0f;
                // The second bound stops a y1 rounded past the last row from reading outside the
                // buffer.
                for (int sy = (int)y0; sy < y1 && sy < source.Height; sy++)
                {
                    float wy = Math.Min(y1, sy + 1) - Math.Max(y0, sy);
                    int row = sy * source.Width;
                    for (int sx = (int)x0; sx < x1 && sx < source.Width; sx++)
                    {
                        // With stepX 2.5, x = 1 spans 2.5 to 5: column 2 weighs 0.5, columns 3 and
                        // 4 weigh 1.
                        float w = wy * (Math.Min(x1, sx + 1) - Math.Max(x0, sx));
                        int at = (row + sx) * 4;
                        float alpha = src[at + 3] * w;
                        r += src[at] * alpha;
                        g += src[at + 1] * alpha;
                        b += src[at + 2] * alpha;
                        a += alpha;
                        area += w;
                    }
                }

                int d = ((y * width) + x) * 4;
                // A fully clear area stays at the new array's zeros, which also avoids dividing by
                // zero.
                if (a > 0f)
                {
                    dst[d] = (byte)Math.Clamp(MathF.Round(r / a), 0f, 255f);
                    dst[d + 1] = (byte)Math.Clamp(MathF.Round(g / a), 0f, 255f);
                    dst[d + 2] = (byte)Math.Clamp(MathF.Round(b / a), 0f, 255f);
                    // Opaque red beside an equal clear area gives red 255, alpha 128.
                    dst[d + 3] = (byte)Math.Clamp(MathF.Round(a / area), 0f, 255f);
                }
            }
        }

        return target;
    }
}
