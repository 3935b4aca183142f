/*
 * Turns small text patterns into images by testing each pixel: white where it falls on an enlarged
 * pattern cell, the outline colour where ink lies close by, otherwise left unpainted.
 */
namespace Timberline.Tools;

/// <summary>Digits and the streak sign as 5 × 7 pixel patterns, painted large with a dark outline.</summary>
internal static class DigitGlyphs
{
    public const int SCALE = 6;
    public const int OUTLINE = 3;

    /// <summary>
    /// The index is the digit itself, so the order of the rows must stay 0 to 9.
    /// </summary>
    private static readonly string[][] _digits =
    [
        [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ["#####", "...#.", "..#..", "...#.", "....#", "#...#", ".###."],
        ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ["..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###."],
        ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        [".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.."],
    ];

    private static readonly string[] _sign = [".....", ".....", "#...#", ".#.#.", "..#..", ".#.#.", "#...#"];

    public static RgbaImage Digit(int digit, Color outline) => Paint(_digits[digit], outline);

    public static RgbaImage Sign(Color outline) => Paint(_sign, outline);

    private static RgbaImage Paint(string[] rows, Color outline)
    {
        // The outline needs a margin on both sides: a 5 × 7 pattern becomes 36 × 48 pixels.
        int w = (rows[0].Length * SCALE) + (2 * OUTLINE);
        int h = (rows.Length * SCALE) + (2 * OUTLINE);
        var image = new RgbaImage(w, h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Ink is tested first, because an inked pixel is also near ink and would otherwise
                // take the outline colour.
                if (Inked(rows, x, y, h))
                {
                    image.SetPixel(x, y, Color.White);
                }
                else if (NearInk(rows, x, y, h))
                {
                    image.SetPixel(x, y, outline);
                }
            }
        }

        return image;
    }

    // Image rows run bottom to top; pattern rows top to bottom.
    private static bool Inked(string[] rows, int x, int y, int height)
    {
        int cx = (x - OUTLINE) / SCALE;
        int cy = (height - 1 - y - OUTLINE) / SCALE;
        // Integer division rounds towards zero, so margin pixels 0 to 2 would also give cell 0;
        // they are excluded by their own test. In a 48-pixel image, y = 44 is pattern row 0 and y
        // = 3 is row 6.
        if (x < OUTLINE || height - 1 - y < OUTLINE || cx >= rows[0].Length || cy >= rows.Length)
        {
            return false;
        }

        return rows[cy][cx] == '#';
    }

    private static bool NearInk(string[] rows, int x, int y, int height)
    {
        for (int dy = -OUTLINE; dy <= OUTLINE; dy++)
        {
            for (int dx = -OUTLINE; dx <= OUTLINE; dx++)
            {
                // A round reach of 3 pixels: an offset of (2, 2) counts, as 8 ≤ 9, but (3, 1) does
                // not. Positions outside the image are allowed, since Inked answers false for
                // them.
                if ((dx * dx) + (dy * dy) <= OUTLINE * OUTLINE && Inked(rows, x + dx, y + dy, height))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
