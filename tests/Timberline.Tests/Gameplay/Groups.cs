/*
 * Finds the size of the biggest joined group of one colour on a board, for tests to check against.
 * Each unseen plain cell starts a stack-driven flood fill over its four neighbours, and the shared
 * seen set keeps a cell from being counted twice.
 */
namespace Timberline.Tests.Gameplay;

/// <summary>Plain groups on a board: cells of one colour joined side by side, rainbows not counted.</summary>
internal static class Groups
{
    public static int LargestPlainGroup(IBoard board, int columns = -1)
    {
        // A negative count means the full board width. A smaller count limits only where a search
        // starts; a group may still spread into columns beyond it.
        columns = columns < 0 ? ((Board)board).BOARD_SIZE : columns;
        var seen = new HashSet<(int, int)>();
        int largest = 0;
        for (int c = 0; c < columns; c++)
        {
            for (int r = 0; r < board.GetColumnCount(c); r++)
            {
                CellColor color = board.GetCellColor(c, r);
                if (color == CellColor.RainBow || !seen.Add((c, r)))
                {
                    continue;
                }

                int size = 0;
                var open = new Stack<(int C, int R)>();
                open.Push((c, r));
                while (open.TryPop(out (int C, int R) cell))
                {
                    size++;
                    foreach ((int dc, int dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    {
                        (int C, int R) next = (cell.C + dc, cell.R + dr);
                        // The order matters: the colour is read only at a valid position, and a
                        // cell is marked seen only when its colour matches, so other colours stay
                        // free to start their own group.
                        if (board.IsValidPosition(next.C, next.R) && board.GetCellColor(next.C, next.R) == color && seen.Add(next))
                        {
                            open.Push(next);
                        }
                    }
                }

                largest = Math.Max(largest, size);
            }
        }

        return largest;
    }
}
