/// <summary>
/// The rules a game is played with when no other record has been delivered, and the default of the remote value
/// that can replace them. Tuned for a newcomer: nine columns and three colours to begin with, a slow creep of half
/// a row every fourth turn, a new colour every couple of dozen turns, a rainbow from five cells.
/// </summary>
public static class BuiltInGameConfigs
{
    /// <summary>A fresh copy of the built-in record; the caller owns it.</summary>
    public static GameConfigs Create() => new()
    {
        ConfigID = "builtin_easy",
        BoardSize = 9,
        InitColors = [CellColor.Red, CellColor.Green, CellColor.Blue],
        InitRows = 5,
        CountDownCell = 6,
        TurnAddNewColor = 40,
        RowMin = 3f,
        RowPull = 5,
        RowLimit = 12,
        NumTurnsToMoveBoardDown = 4,
        StreakMoveUp = 3,
        ComboRainBow = 5,
        TurnGenCountdown = 15,
        LoopRandomColor = 6,
        MaxColorInBoard = 4,
        NumRowsDown = 0.5f,
        KnockBackRows = 1f,
        ShootSpeed = 40f,
        CountdownCellRange = 3,
        ScoreConfigs = [30, 50, 80, 120, 170],
        MaxScore = 30,
        HandCellGenOption = 0,
    };

    /// <summary>The built-in record as JSON, the default of the remote rule record.</summary>
    public static string ToJson() => JsonObjectSerializer.ToJson(Create(), GameRecords.Default);
}
