using System.Text;

namespace Timberline.Tests.Gameplay;

/// <summary>
/// Boards drawn as text: rows from the top, one character per column. R G B P Y K are the colours, * a rainbow,
/// and . an empty place, which may only stand below a column's tail.
/// </summary>
internal static class TestBoards
{
    private const string COLORS = ".RGBPYK*";

    public static CellColor Color(char c)
    {
        int index = COLORS.IndexOf(c, StringComparison.Ordinal);
        return index >= 0 ? (CellColor)index : throw new ArgumentException($"Unknown cell '{c}'.");
    }

    public static List<List<CellColor>> Columns(params string[] rows)
    {
        int width = rows.Max(r => r.Length);
        var columns = new List<List<CellColor>>();
        for (int c = 0; c < width; c++)
        {
            var column = new List<CellColor>();
            bool ended = false;
            foreach (string row in rows)
            {
                CellColor color = c < row.Length ? Color(row[c]) : CellColor.None;
                if (color == CellColor.None)
                {
                    ended = true;
                    continue;
                }

                Assert.False(ended, $"Column {c} has a cell below a gap.");
                column.Add(color);
            }

            columns.Add(column);
        }

        return columns;
    }

    public static Board FromRows(params string[] rows) => FromRows(new HeadlessBoardDisplay(), rows);

    public static Board FromRows(HeadlessBoardDisplay display, params string[] rows)
    {
        var board = new Board(new RandomSource(7), display);
        List<List<CellColor>> columns = Columns(rows);
        board.Create(columns, columns.Count);
        return board;
    }

    /// <summary>The board drawn back as text, trailing empty rows left out.</summary>
    public static string[] Rows(Board board)
    {
        int height = 0;
        for (int c = 0; c < board.BOARD_SIZE; c++)
        {
            height = Math.Max(height, board.GetColumnCount(c));
        }

        var rows = new string[height];
        for (int r = 0; r < height; r++)
        {
            var line = new StringBuilder();
            for (int c = 0; c < board.BOARD_SIZE; c++)
            {
                line.Append(COLORS[(int)board.GetCellColor(c, r)]);
            }

            rows[r] = line.ToString();
        }

        return rows;
    }

    public static int Id(Board board, int col, int row) => board.GetCellId(col, row);

    /// <summary>Fails unless every column's views are as many as its cells and show their colours.</summary>
    public static void AssertViewsMatch(Board board)
    {
        for (int c = 0; c < board.BOARD_SIZE; c++)
        {
            IReadOnlyList<ICellView> views = board.GetColumnViews(c);
            Assert.Equal(board.GetColumnCount(c), views.Count);
            for (int r = 0; r < views.Count; r++)
            {
                var view = (HeadlessCellView)views[r];
                Assert.False(view.InPool, $"The view at ({c},{r}) is in the pool.");
                Assert.Equal(board.GetCellColor(c, r), view.Color);
            }
        }
    }
}
