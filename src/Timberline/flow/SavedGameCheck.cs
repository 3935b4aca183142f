/// <summary>
/// Decides whether a stored unfinished game can be continued with the rules in use. The text has been on disk and
/// may have been cut short, edited or written under another rule record; a game that fails here is not continued.
/// </summary>
public static class SavedGameCheck
{
    /// <summary>Why the game cannot be continued, or null when it can.</summary>
    public static string? FindProblem(GamePlayData? data, int boardSize)
    {
        if (data == null)
        {
            return "no game";
        }

        string? boardProblem = BoardDataCheck.FindProblem(data.BoardData);
        if (boardProblem != null)
        {
            return "board refused: " + boardProblem;
        }

        if (data.BoardData.ColumnCounts.Count != boardSize)
        {
            return $"the board has {data.BoardData.ColumnCounts.Count} columns, the rules {boardSize}";
        }

        if (data.CurrentTurn < 0 || data.Score < 0)
        {
            return "negative turn or score";
        }

        if (!PlayableColors(data.AvailableColors) || !PlayableColors(data.CurrentColors))
        {
            return "AvailableColors or CurrentColors is empty or holds a colour that is not played";
        }

        if (data.HandCells != null)
        {
            foreach (CellColor color in data.HandCells)
            {
                if (color != CellColor.None && !BoardLimits.IsBoardColor(color))
                {
                    return $"HandCells holds the colour {(int)color}";
                }
            }
        }

        if (data.ResultData == null || !float.IsFinite(data.ResultData.TimeSpent))
        {
            return "ResultData is missing or its time is not a number";
        }

        return null;
    }

    private static bool PlayableColors(List<CellColor>? colors)
    {
        if (colors == null || colors.Count == 0)
        {
            return false;
        }

        foreach (CellColor color in colors)
        {
            if (!BoardLimits.IsPlayableColor(color))
            {
                return false;
            }
        }

        return true;
    }
}
