/*
 * Composites RGBA pictures in painter's order onto an opaque float buffer, then turns the result
 * into an image. Draw does the blending: it walks the destination pixels, maps each back into the
 * source and asks Sample for a filtered colour. DrawNineSliced cuts its source with Crop and sends
 * the nine parts through Draw. The buffer runs top-down while RgbaImage rows run bottom-up, so
 * Sample, Crop and ToImage each flip the row index.
 */
namespace Timberline.Tools;

/// <summary>
/// An opaque picture that painted art is drawn onto, scaled and blended, to look at it in place. Positions are
/// measured from the top-left, as on screen.
/// </summary>
internal sealed class Canvas
{
    /// <summary>
    /// Three floats per pixel on the 0 to 255 scale, top row first; keeping fractions means
    /// repeated blends don't add up rounding errors.
    /// </summary>
    private readonly float[] _rgb;

    public Canvas(int width, int height, (byte R, byte G, byte B) fill)
    {
        Width = width;
        Height = height;
        _rgb = new float[width * height * 3];
        for (int i = 0; i < _rgb.Length; i += 3)
        {
            _rgb[i] = fill.R;
            _rgb[i + 1] = fill.G;
            _rgb[i + 2] = fill.B;
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Draws a picture with its centre at (cx, cy) and the given size, bilinearly filtered, tinted and faded, rotated
    /// by an angle in degrees.
    /// </summary>
    public void Draw(RgbaImage image, float cx, float cy, float width, float height, float alpha = 1f, (float R, float G, float B)? tint = null, float degrees = 0f)
    {
        (float tr, float tg, float tb) = tint ?? (1f, 1f, 1f);
        float cos = MathF.Cos(degrees * MathF.PI / 180f), sin = MathF.Sin(degrees * MathF.PI / 180f);
        // Half the diagonal bounds the picture at every angle: a 30 by 40 picture reaches 25
        // pixels from its centre. The loop bounds are then clipped to the canvas, so a picture
        // partly or wholly outside needs no other check.
        float reach = MathF.Sqrt((width * width) + (height * height)) / 2f;
        int x0 = Math.Max(0, (int)(cx - reach)), x1 = Math.Min(Width - 1, (int)(cx + reach) + 1);
        int y0 = Math.Max(0, (int)(cy - reach)), y1 = Math.Min(Height - 1, (int)(cy + reach) + 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                // Rotates the offset backwards, from screen to picture, so each destination pixel
                // is computed once and no holes appear. With y pointing down, positive degrees
                // turn the picture clockwise.
                float lx = (cos * dx) + (sin * dy), ly = (-sin * dx) + (cos * dy);
                float u = ((lx / width) + 0.5f) * image.Width, v = ((ly / height) + 0.5f) * image.Height;
                // The bounding square also covers pixels outside the rotated picture; these are
                // left as they were.
                if (u < 0 || v < 0 || u >= image.Width || v >= image.Height)
                {
                    continue;
                }

                (float r, float g, float b, float a) = Sample(image, u - 0.5f, v - 0.5f);
                a *= alpha;
                int at = ((y * Width) + x) * 3;
                // Sample returns colour not multiplied by alpha, so the source is weighted by a
                // here and the backdrop by the rest.
                _rgb[at] = (r * tr * a) + (_rgb[at] * (1 - a));
                _rgb[at + 1] = (g * tg * a) + (_rgb[at + 1] * (1 - a));
                _rgb[at + 2] = (b * tb * a) + (_rgb[at + 2] * (1 - a));
            }
        }
    }

    public void DrawNineSliced(RgbaImage image, int slice, float left, float top, float width, float height, float scale)
    {
        // Only the border is scaled; the middle stretches to fill. With slice 16, scale 0.5 and
        // width 100, the columns are 8, 84 and 8 wide.
        float border = slice * scale;
        float[] xs = [left, left + border, left + width - border, left + width];
        float[] ys = [top, top + border, top + height - border, top + height];
        int[] us = [0, slice, image.Width - slice, image.Width];
        int[] vs = [0, slice, image.Height - slice, image.Height];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                // Cutting the part out first makes filtering stop at its edge, so neighbouring
                // slices don't bleed into it when stretched.
                RgbaImage part = Crop(image, us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]);
                Draw(part, (xs[i] + xs[i + 1]) / 2f, (ys[j] + ys[j + 1]) / 2f, xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
            }
        }
    }

    public RgbaImage ToImage()
    {
        var image = new RgbaImage(Width, Height);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = ((y * Width) + x) * 3;
                int o = (((Height - 1 - y) * Width) + x) * 4;
                // The clamp catches values that a tint above 1 pushes past 255; the cast then
                // drops the fraction.
                image.Pixels[o] = (byte)Math.Clamp(_rgb[i], 0, 255);
                image.Pixels[o + 1] = (byte)Math.Clamp(_rgb[i + 1], 0, 255);
                image.Pixels[o + 2] = (byte)Math.Clamp(_rgb[i + 2], 0, 255);
                image.Pixels[o + 3] = 255;
            }
        }

        return image;
    }

    private static RgbaImage Crop(RgbaImage image, int x, int y, int w, int h)
    {
        // Rows are stored bottom-up; (x, y) and the size are measured from the top.
        var part = new RgbaImage(w, h);
        for (int row = 0; row < h; row++)
        {
            int from = image.Height - 1 - (y + row);
            Array.Copy(image.Pixels, ((from * image.Width) + x) * 4, part.Pixels, (h - 1 - row) * w * 4, w * 4);
        }

        return part;
    }

    /// <summary>
    /// Takes coordinates in which whole numbers are texel centres, hence the half subtracted by
    /// Draw. Past the outer centres the edge texel repeats: u = -0.3 gives x0 = 0 and fx = 0.
    /// </summary>
    private static (float R, float G, float B, float A) Sample(RgbaImage image, float u, float v)
    {
        int x0 = Math.Clamp((int)MathF.Floor(u), 0, image.Width - 1), y0 = Math.Clamp((int)MathF.Floor(v), 0, image.Height - 1);
        int x1 = Math.Min(x0 + 1, image.Width - 1), y1 = Math.Min(y0 + 1, image.Height - 1);
        float fx = Math.Clamp(u - x0, 0, 1), fy = Math.Clamp(v - y0, 0, 1);
        float r = 0, g = 0, b = 0, a = 0;
        Add(x0, y0, (1 - fx) * (1 - fy));
        Add(x1, y0, fx * (1 - fy));
        Add(x0, y1, (1 - fx) * fy);
        Add(x1, y1, fx * fy);
        return a > 0 ? (r / a, g / a, b / a, a / 255f) : (0, 0, 0, 0);

        void Add(int x, int y, float w)
        {
            int at = (((image.Height - 1 - y) * image.Width) + x) * 4;
            byte pr = image.Pixels[at], pg = image.Pixels[at + 1], pb = image.Pixels[at + 2], pa = image.Pixels[at + 3];
            // Weighting colour by alpha keeps the hidden colour of clear texels out of the edges:
            // halfway between opaque red and a clear texel, the result is still full red, at alpha
            // 0.5.
            float wa = w * pa;
            r += pr * wa;
            g += pg * wa;
            b += pb * wa;
            a += wa;
        }
    }
}
