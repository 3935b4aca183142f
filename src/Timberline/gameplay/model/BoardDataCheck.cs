/// <summary>
/// Decides whether a saved board can be loaded. A board read from disk may be truncated, edited or corrupt; one
/// that fails here is unreadable and its saved game is dropped.
/// </summary>
public static class BoardDataCheck
{
    /// <summary>Why the record cannot be loaded, or null when it can.</summary>
    public static string? FindProblem(BoardData? data)
    {
        if (data == null)
        {
            return "no board";
        }

        if (data.ColumnCounts == null || data.Cells == null)
        {
            return "ColumnCounts or Cells missing";
        }

        int columns = data.ColumnCounts.Count;
        if (columns < 1 || columns > BoardLimits.MAX_COLUMNS)
        {
            return $"ColumnCounts has {columns} columns";
        }

        long total = 0;
        foreach (int count in data.ColumnCounts)
        {
            if (count < 0 || count > BoardLimits.MAX_SAVED_ROWS)
            {
                return $"ColumnCounts holds a column of {count} cells";
            }

            total += count;
        }

        if (total != data.Cells.Count)
        {
            return $"ColumnCounts add up to {total} cells but Cells holds {data.Cells.Count}";
        }

        foreach (CellColor color in data.Cells)
        {
            if (!BoardLimits.IsBoardColor(color))
            {
                return $"Cells holds the colour {(int)color}";
            }
        }

        if (!Enum.IsDefined(data.NextColor))
        {
            return $"NextColor is {(int)data.NextColor}";
        }

        if (data.PosCellCountdown >= 0)
        {
            int col = data.PosCellCountdown % columns;
            int row = data.PosCellCountdown / columns;
            if (row >= data.ColumnCounts[col])
            {
                return $"PosCellCountdown {data.PosCellCountdown} is not on the board";
            }

            // A countdown is saved with a turn still to go, and it turns into a colour that joins the game.
            if (data.CellCountdownRemain < 1)
            {
                return $"CellCountdownRemain is {data.CellCountdownRemain}";
            }

            if (!BoardLimits.IsPlayableColor(data.NextColor))
            {
                return $"the countdown turns into the colour {(int)data.NextColor}";
            }
        }

        if (!float.IsFinite(data.TopBoard) || !float.IsFinite(data.BoardPosY) || !float.IsFinite(data.KnockingBackRows))
        {
            return "TopBoard, BoardPosY or KnockingBackRows is not a number";
        }

        // The hidden part drives loops over rows, so it must stay within what a column can hold.
        if (!float.IsFinite(data.BoardOffset) || data.BoardOffset < -1f || data.BoardOffset > BoardLimits.MAX_SAVED_ROWS)
        {
            return $"BoardOffset is {data.BoardOffset}";
        }

        return null;
    }
}
