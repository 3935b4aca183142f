/// <summary>
/// Reads a rule record from its JSON text. The text comes from a server and is stored between launches, so a record
/// that does not parse or that the rules cannot play with is refused with one warning, and the built-in record is
/// used instead.
/// </summary>
public static class GameConfigsReader
{
    private const string TAG = "[GameConfigs] ";
    private const int MIN_SCORE_ENTRIES = 5;
    private const int MIN_COLORS = 3;

    // Redraws of the colours in play happen from 5 available colours on.
    private const int MAX_COLORS_AFTER_REDRAW = 5;

    // Far above any tuning (the built-in record gives 170 at most), far below where a move's points overflow.
    private const int MAX_POINTS = 10_000;

    /// <summary>The record the text holds, or the built-in one when there is none or it cannot be played.</summary>
    public static GameConfigs Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return BuiltInGameConfigs.Create();
        }

        JsonResult<GameConfigs> parsed = JsonObjectSerializer.FromJson<GameConfigs>(text, GameRecords.Default);
        if (!parsed.Ok)
        {
            Log.Warning(TAG + "Rule record does not parse (" + parsed.Error + "); the built-in record is used");
            return BuiltInGameConfigs.Create();
        }

        string? problem = FindProblem(parsed.Value!);
        if (problem != null)
        {
            Log.Warning(TAG + "Rule record refused: " + problem + "; the built-in record is used");
            return BuiltInGameConfigs.Create();
        }

        return parsed.Value!;
    }

    /// <summary>What makes the record unplayable, starting with the field's name; null when it can be played.</summary>
    public static string? FindProblem(GameConfigs configs)
    {
        if (configs.ScoreConfigs == null || configs.ScoreConfigs.Length < MIN_SCORE_ENTRIES)
        {
            return $"ScoreConfigs holds {configs.ScoreConfigs?.Length ?? 0} entries, fewer than {MIN_SCORE_ENTRIES}";
        }

        foreach (int points in configs.ScoreConfigs)
        {
            if (OutOfRange(nameof(GameConfigs.ScoreConfigs), points, 0, MAX_POINTS) is string pointsProblem)
            {
                return pointsProblem;
            }
        }

        if (FindColorProblem(configs.InitColors) is string colorProblem)
        {
            return colorProblem;
        }

        return OutOfRange(nameof(GameConfigs.BoardSize), configs.BoardSize, 1, BoardLimits.MAX_COLUMNS)
            ?? OutOfRange(nameof(GameConfigs.InitRows), configs.InitRows, 1, BoardLimits.MAX_SCREEN_ROWS)
            ?? OutOfRange(nameof(GameConfigs.RowLimit), configs.RowLimit, 1, BoardLimits.MAX_SCREEN_ROWS)
            ?? OutOfRange(nameof(GameConfigs.RowPull), configs.RowPull, 0, BoardLimits.MAX_SCREEN_ROWS)
            ?? OutOfRange(nameof(GameConfigs.RowMin), configs.RowMin, 0f, BoardLimits.MAX_SCREEN_ROWS)
            ?? OutOfRange(nameof(GameConfigs.MaxColorInBoard), configs.MaxColorInBoard, MIN_COLORS, MAX_COLORS_AFTER_REDRAW)
            // A countdown cell shows the turns it has left, so it starts with one at least.
            ?? OutOfRange(nameof(GameConfigs.CountDownCell), configs.CountDownCell, 1, int.MaxValue)
            ?? Negative(nameof(GameConfigs.TurnAddNewColor), configs.TurnAddNewColor)
            ?? Negative(nameof(GameConfigs.NumTurnsToMoveBoardDown), configs.NumTurnsToMoveBoardDown)
            ?? Negative(nameof(GameConfigs.StreakMoveUp), configs.StreakMoveUp)
            ?? Negative(nameof(GameConfigs.ComboRainBow), configs.ComboRainBow)
            ?? Negative(nameof(GameConfigs.TurnGenCountdown), configs.TurnGenCountdown)
            ?? Negative(nameof(GameConfigs.LoopRandomColor), configs.LoopRandomColor)
            ?? Negative(nameof(GameConfigs.CountdownCellRange), configs.CountdownCellRange)
            ?? OutOfRange(nameof(GameConfigs.NumRowsDown), configs.NumRowsDown, 0f, BoardLimits.MAX_SCREEN_ROWS)
            ?? OutOfRange(nameof(GameConfigs.KnockBackRows), configs.KnockBackRows, 0f, BoardLimits.MAX_SCREEN_ROWS)
            ?? NotPositive(nameof(GameConfigs.ShootSpeed), configs.ShootSpeed)
            ?? OutOfRange(nameof(GameConfigs.MaxScore), configs.MaxScore, 0, MAX_POINTS);
    }

    private static string? FindColorProblem(List<CellColor>? colors)
    {
        if (colors == null)
        {
            return "InitColors is missing";
        }

        int distinct = 0;
        Span<bool> seen = stackalloc bool[(int)CellColor.RainBow + 1];
        foreach (CellColor color in colors)
        {
            if (!BoardLimits.IsPlayableColor(color))
            {
                return $"InitColors holds {(int)color}, not a colour from Red to Black";
            }

            if (!seen[(int)color])
            {
                seen[(int)color] = true;
                distinct++;
            }
        }

        return distinct < MIN_COLORS ? $"InitColors holds {distinct} distinct colours, fewer than {MIN_COLORS}" : null;
    }

    private static string? OutOfRange(string field, int value, int min, int max) =>
        value < min || value > max ? $"{field} is {value}, outside {min} to {max}" : null;

    private static string? OutOfRange(string field, float value, float min, float max) =>
        !float.IsFinite(value) || value < min || value > max ? $"{field} is {value}, outside {min} to {max}" : null;

    private static string? Negative(string field, int value) => value < 0 ? $"{field} is {value}, below 0" : null;

    private static string? NotPositive(string field, float value) =>
        !float.IsFinite(value) || value <= 0f ? $"{field} is {value}, not above 0" : null;
}
