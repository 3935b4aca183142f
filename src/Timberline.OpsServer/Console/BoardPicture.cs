using System.Globalization;
using System.Text;

namespace Timberline.OpsServer.Console;

/// <summary>
/// A board of a replayed game drawn as a small SVG grid: the visible rows, the countdown cell with its turns, the
/// limit line and a mark under the column just played. Built from numbers and fixed names only, so a page can put
/// it in as it is.
/// </summary>
public sealed record BoardPicture(int Turn, int Column, CellColor Shot, int Score, bool GameOver, string Svg)
{
    private const int CELL = 16;
    private const int GAP = 2;
    private const int PITCH = CELL + GAP;
    private const int MARK = 12;

    /// <summary>The rainbow's paint, put on a page once for all its boards.</summary>
    public const string DEFS =
        "<svg width=\"0\" height=\"0\" aria-hidden=\"true\"><defs><linearGradient id=\"rainbow\" x1=\"0\" y1=\"0\" x2=\"1\" y2=\"1\">"
        + "<stop offset=\"0\" stop-color=\"#DE4236\"/><stop offset=\".35\" stop-color=\"#E0A820\"/><stop offset=\".65\" stop-color=\"#60B23A\"/><stop offset=\"1\" stop-color=\"#2E84DE\"/>"
        + "</linearGradient></defs></svg>";

    // The cells' paints, and a letter on each so that a colour can be told without seeing it.
    private static readonly string[] _paints = ["#FFFFFF", "#DE4236", "#60B23A", "#2E84DE", "#9654CC", "#E0A820", "#3E3842", "url(#rainbow)"];
    private static readonly string[] _letters = [string.Empty, "R", "G", "B", "P", "Y", "K", "★"];

    /// <summary>The board as the rules hold it now; <paramref name="column"/> is marked (−1 for none).</summary>
    public static string Draw(Board board, int rowLimit, int column)
    {
        int columns = board.BOARD_SIZE;
        int rows = rowLimit + 1;
        int width = (columns * PITCH) + GAP;
        int height = (rows * PITCH) + MARK;
        var svg = new StringBuilder(4096);
        Append(svg, $"<svg xmlns=\"http://www.w3.org/2000/svg\" class=\"board\" viewBox=\"0 0 {width} {height}\" width=\"{width}\" height=\"{height}\" role=\"img\">");
        Append(svg, $"<rect width=\"{width}\" height=\"{rows * PITCH}\" fill=\"#E8C48C\"/>");
        float offset = board.OffsetTopRow;
        int countdownColumn = board.CountdownCell != null ? board.ColumnCellAddColor : -1;
        for (int c = 0; c < columns; c++)
        {
            int count = board.GetColumnCount(c);
            for (int r = 0; r < count; r++)
            {
                float y = ((r - offset) * PITCH) + GAP;
                if (y + CELL <= 0 || y >= rows * PITCH)
                {
                    continue;
                }

                int color = (int)board.GetCellColor(c, r);
                float x = (c * PITCH) + GAP;
                Append(svg, $"<rect x=\"{x}\" y=\"{y:0.##}\" width=\"{CELL}\" height=\"{CELL}\" rx=\"3\" fill=\"{_paints[color]}\" stroke=\"#2E1A10\" stroke-width=\".6\"/>");
                bool countdown = c == countdownColumn && r == board.CountdownCell!.Row;
                string label = countdown ? board.CountdownCell!.TurnRemain.ToString(CultureInfo.InvariantCulture) : _letters[color];
                string ink = countdown ? "#2E1A10" : "#FFF4DE";
                if (countdown)
                {
                    Append(svg, $"<circle cx=\"{x + (CELL / 2f)}\" cy=\"{y + (CELL / 2f):0.##}\" r=\"5.5\" fill=\"#FFF4DE\"/>");
                }

                Append(svg, $"<text x=\"{x + (CELL / 2f)}\" y=\"{y + (CELL / 2f) + 3.5f:0.##}\" font-size=\"9\" text-anchor=\"middle\" fill=\"{ink}\" font-family=\"sans-serif\">{label}</text>");
            }
        }

        int line = (rowLimit * PITCH) + 1;
        Append(svg, $"<line x1=\"0\" y1=\"{line}\" x2=\"{width}\" y2=\"{line}\" stroke=\"#DE4236\" stroke-width=\"2\" stroke-dasharray=\"4 3\"/>");
        if (column >= 0)
        {
            float mx = (column * PITCH) + GAP + (CELL / 2f);
            int my = rows * PITCH;
            Append(svg, $"<path d=\"M{mx - 5} {my + MARK} L{mx} {my + 2} L{mx + 5} {my + MARK} Z\" fill=\"#2E1A10\"/>");
        }

        svg.Append("</svg>");
        return svg.ToString();
    }

    private static void Append(StringBuilder svg, FormattableString text) => svg.Append(FormattableString.Invariant(text));
}
