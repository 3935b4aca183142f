/*
 * Draws two pictures for checking the art by eye. ContactSheet first works out where the images go
 * and then paints them, since the sheet's height is known only after the last row. PlayScreen
 * composes a made-up moment of play in units, multiplies by k to get pixels, and paints from back
 * to front, so the order of its Draw calls decides what covers what.
 */
namespace Timberline.Tools;

/// <summary>
/// Pictures of the painted art for a person to look at: every picture on one sheet, and the play screen put
/// together from them at a window's size.
/// </summary>
internal static class ArtSheets
{
    public static RgbaImage ContactSheet(GameArt art, int width = 1600)
    {
        const int gap = 12;
        var places = new List<(ArtImage Image, int X, int Y)>();
        int x = gap, y = gap, rowHeight = 0;
        // Sorting by height puts images of similar size in the same row and wastes less space; the
        // ordinal name order settles ties the same way on any machine.
        foreach (ArtImage image in art.Images.OrderBy(i => i.Image!.Height).ThenBy(i => i.Name, StringComparer.Ordinal))
        {
            (int w, int h) = Fit(image.Image!, width - (2 * gap));
            // The gap on the right counts too. At width 1600 an image may be 1576 wide: 12 + 1576
            // + 12 is exactly 1600 and still fits.
            if (x + w + gap > width)
            {
                x = gap;
                y += rowHeight + gap;
                rowHeight = 0;
            }

            places.Add((image, x, y));
            x += w + gap;
            rowHeight = Math.Max(rowHeight, h);
        }

        var canvas = new Canvas(width, y + rowHeight + gap, (70, 62, 70));
        foreach ((ArtImage image, int px, int py) in places)
        {
            (int w, int h) = Fit(image.Image!, width - (2 * gap));
            // Draw takes the centre of the image, while the stored places are top left corners,
            // hence the added halves.
            canvas.Draw(image.Image!, px + (w / 2f), py + (h / 2f), w, h);
        }

        return canvas.ToImage();
    }

    /// <summary>A play screen of 720 × 1280 units drawn at the given pixel height.</summary>
    public static RgbaImage PlayScreen(GameArt art, int height)
    {
        // Pixels per unit: a height of 640 gives 0.5 and a picture 360 pixels wide.
        float k = height / 1280f;
        var canvas = new Canvas((int)(720 * k), height, (0, 0, 0));
        canvas.Draw(art[GameArt.BACKGROUND].Image!, canvas.Width / 2f, height / 2f, canvas.Width, height);

        const int columns = 9;
        const float cell = 74f, spacing = 3f;
        // The board is 9 × 74 + 8 × 3 = 690 units wide, which leaves 15 on each side. left is the
        // centre of the first column, 15 + 37 = 52, and neighbouring centres lie 77 apart.
        float boardWidth = (columns * cell) + ((columns - 1) * spacing);
        float left = (720 - boardWidth) / 2f + (cell / 2f);
        float top = 150f;
        // Needs one entry per column, none above 12, the row count of colors. The aimed column
        // needs at least two cells, as its last two are recoloured below.
        int[] heights = [7, 9, 6, 8, 10, 7, 5, 8, 6];
        // Cells and chips draw from this one source in turn, so an extra call in between changes
        // the random values that follow.
        var chance = new RandomSource(3);
        // Colours count from 1, so the aim colour is read at shotColor - 1.
        int aimColumn = 4, shotColor = 2;
        for (int col = 0; col < columns; col++)
        {
            if (col == aimColumn)
            {
                float hx = left + (col * (cell + spacing));
                // Painted before the cells so that it lies behind them.
                canvas.Draw(art[GameArt.COLUMN_HIGHLIGHT].Image!, hx * k, (top + 460) * k, (cell + 16) * k, 1000 * k);
            }
        }

        var colors = new int[columns, 12];
        for (int col = 0; col < columns; col++)
        {
            for (int row = 0; row < heights[col]; row++)
            {
                colors[col, row] = chance.Range(1, 7);
            }
        }

        // These entries replace random ones, so they must come after the fill: one cell of colour
        // 7, and three of the shot's colour for the lit match.
        colors[2, 3] = 7;
        colors[aimColumn, heights[aimColumn] - 1] = shotColor;
        colors[aimColumn, heights[aimColumn] - 2] = shotColor;
        colors[5, heights[5] - 1] = shotColor;
        // The cell's body fills just a share of its picture, so the picture is drawn larger to
        // make the body 74 units wide.
        float scale = 1f / GameArt.CELL_BODY_SHARE;
        for (int col = 0; col < columns; col++)
        {
            for (int row = 0; row < heights[col]; row++)
            {
                float cx = left + (col * (cell + spacing));
                float cy = top + (row * (cell + spacing));
                // The match is the last two cells of the aimed column and the last of column 5.
                // Other cells that happen to have the same colour stay unlit.
                bool lit = colors[col, row] == shotColor && ((col == aimColumn && row >= heights[col] - 2) || (col == 5 && row == heights[5] - 1));
                ArtImage image = lit ? art.Highlight(colors[col, row]) : art.Cell(colors[col, row]);
                canvas.Draw(image.Image!, cx * k, cy * k, cell * scale * k, cell * scale * k);
            }
        }

        // The countdown cell's turns.
        float countX = left + (6 * (cell + spacing)), countY = top + (4 * (cell + spacing));
        // Sits on row 4 of column 6, the last of its five cells. Dividing by PIXELS_PER_UNIT turns
        // the picture's pixels into units.
        canvas.Draw(art.Digits[3].Image!, countX * k, countY * k, art.Digits[3].Image!.Width / GameArt.PIXELS_PER_UNIT * k * 0.7f, art.Digits[3].Image!.Height / GameArt.PIXELS_PER_UNIT * k * 0.7f);

        float aimX = left + (aimColumn * (cell + spacing));
        float aimY = top + (heights[aimColumn] * (cell + spacing));
        (float, float, float) aimTint = Tint(GameArt.AimColors()[shotColor - 1]);
        // The aimed column has 10 cells, so aimY is 150 + 10 × 77 = 920, the first free place. The
        // line runs from there to 1140, with its centre at 1030.
        canvas.Draw(art[GameArt.AIM_LINE].Image!, aimX * k, ((aimY + 1140) / 2f) * k, 32 * k, (1140 - aimY) * k, 0.9f, aimTint);
        canvas.Draw(art.Cell(shotColor).Image!, aimX * k, aimY * k, cell * scale * k, cell * scale * k, 0.45f);
        canvas.Draw(art[GameArt.AIM_CELL].Image!, aimX * k, aimY * k, cell * scale * k, cell * scale * k);

        // The centre of row 12, one past the last row of colors: 150 + 12 × 77 = 1074.
        float limitY = top + (12 * (cell + spacing));
        canvas.Draw(art[GameArt.WARNING_LINE].Image!, 360 * k, limitY * k, 720 * k, 42 * k, 0.8f, (1f, 0.35f, 0.3f));
        canvas.Draw(art[GameArt.LIMIT_LINE].Image!, 360 * k, limitY * k, 720 * k, 18 * k);

        // Hand: the current piece being dragged under the aimed column, the next one in its slot.
        float slot = 110f;
        canvas.Draw(art[GameArt.HAND_SLOT].Image!, 300 * k, 1160 * k, slot * k, slot * k);
        canvas.Draw(art[GameArt.HAND_SLOT].Image!, 430 * k, 1170 * k, slot * 0.75f * k, slot * 0.75f * k);
        canvas.Draw(art.Cell(shotColor).Image!, aimX * k, 1150 * k, cell * scale * k, cell * scale * k);
        canvas.Draw(art.Cell(5).Image!, 430 * k, 1170 * k, cell * 0.75f * scale * k, cell * 0.75f * scale * k, 0.5f);

        // A burst of thrown pieces and a streak badge in flight.
        for (int i = 0; i < 14; i++)
        {
            // Colours run through 1 to 6 and the shapes through the first three chips, so each
            // colour needs at least three.
            ArtImage chip = art.Chips(1 + (i % 6))[i % 3];
            float px = 110 + (i * 37) + chance.Range(-20f, 20f), py = 640 + chance.Range(-110f, 90f);
            canvas.Draw(chip.Image!, px * k, py * k, 36 * k, 36 * k, 1f, null, chance.Range(0f, 360f));
        }

        ArtImage badge = art.StreakBadges[2];
        canvas.Draw(badge.Image!, 360 * k, 560 * k, badge.Image!.Width / GameArt.PIXELS_PER_UNIT * k, badge.Image!.Height / GameArt.PIXELS_PER_UNIT * k);

        // Top bar: pause button and the score plate.
        ArtImage round = art[GameArt.ROUND_BUTTON];
        canvas.Draw(round.Image!, 650 * k, 70 * k, 84 * k, 84 * k);
        canvas.Draw(art.Icon("pause").Image!, 650 * k, 66 * k, 50 * k, 50 * k);
        ArtImage panel = art[GameArt.PANEL];
        // The position here is the top left corner, unlike in Draw: 250 + 110 = 360 and 30 + 42 =
        // 72, the centre of the four digits below.
        canvas.DrawNineSliced(panel.Image!, panel.Slice, 250 * k, 30 * k, 220 * k, 84 * k, k / GameArt.PIXELS_PER_UNIT * 0.8f);
        string score = "1250";
        for (int i = 0; i < score.Length; i++)
        {
            // Subtracting '0' turns the character into an index, so the score must be digits and
            // Digits must be ordered from 0 to 9.
            ArtImage digit = art.Digits[score[i] - '0'];
            float w = digit.Image!.Width / GameArt.PIXELS_PER_UNIT * 0.8f, h = digit.Image!.Height / GameArt.PIXELS_PER_UNIT * 0.8f;
            canvas.Draw(digit.Image!, (318 + (i * 28)) * k, 72 * k, w * k, h * k);
        }

        return canvas.ToImage();
    }

    private static (float, float, float) Tint(Color c) => (c.R, c.G, c.B);

    /// <summary>
    /// Shrinks an image that is too wide and never enlarges one. The height is multiplied before
    /// dividing to keep the ratio in whole numbers: 2000 × 300 at a limit of 1576 becomes 1576 ×
    /// 236.
    /// </summary>
    private static (int W, int H) Fit(RgbaImage image, int maxWidth)
    {
        if (image.Width <= maxWidth)
        {
            return (image.Width, image.Height);
        }

        return (maxWidth, image.Height * maxWidth / image.Width);
    }
}
