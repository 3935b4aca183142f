/// <summary>
/// What a rule record may hold, one row per field. Inside these ranges every turn ends within a few seconds and a
/// game comes to its end; a record with any value outside them is refused as a whole by
/// <see cref="GameConfigsReader"/>. Whole-number fields take whole numbers only (the JSON reader sees to it).
/// </summary>
public static class GameConfigsRanges
{
    public const int MIN_SCORE_ENTRIES = 5;
    public const int MIN_COLORS = 3;

    /// <summary>Far above any tuning (the built-in record gives 170 at most), far below where a move's points overflow.</summary>
    public const int MAX_POINTS = 10_000;

    /// <summary>The slowest shot crosses the whole portrait screen (12.8 units high) in 1.3 seconds.</summary>
    public const float MIN_SHOOT_SPEED = 10f;

    /// <summary>Turns, far more than any game lasts: a countdown or a schedule set past it simply never comes.</summary>
    public const int MAX_TURNS = 1_000_000;

    private const int MAX_CELLS = BoardLimits.MAX_COLUMNS * BoardLimits.MAX_SCREEN_ROWS;

    /// <summary>Every field of the record with its accepted range; list fields have a row for their entries.</summary>
    public static IReadOnlyList<GameConfigsRange> Fields { get; } =
    [
        new(nameof(GameConfigs.BoardSize), 1, BoardLimits.MAX_COLUMNS, c => [c.BoardSize]),
        new(nameof(GameConfigs.InitColors), (int)CellColor.Red, (int)CellColor.Black, c => c.InitColors?.Select(color => (double)(int)color) ?? [],
            $"{MIN_COLORS} to 6 distinct colours"),
        new(nameof(GameConfigs.InitRows), 1, BoardLimits.MAX_SCREEN_ROWS, c => [c.InitRows]),
        new(nameof(GameConfigs.CountDownCell), 1, MAX_TURNS, c => [c.CountDownCell], "a countdown shows the turns it has left, so one at least"),
        new(nameof(GameConfigs.TurnAddNewColor), 0, MAX_TURNS, c => [c.TurnAddNewColor]),
        new(nameof(GameConfigs.RowMin), 0, BoardLimits.MAX_SCREEN_ROWS, c => [c.RowMin]),
        new(nameof(GameConfigs.RowPull), 0, BoardLimits.MAX_SCREEN_ROWS, c => [c.RowPull]),
        new(nameof(GameConfigs.RowLimit), 1, BoardLimits.MAX_SCREEN_ROWS, c => [c.RowLimit]),
        new(nameof(GameConfigs.NumTurnsToMoveBoardDown), 0, MAX_TURNS, c => [c.NumTurnsToMoveBoardDown], "0 never"),
        new(nameof(GameConfigs.StreakMoveUp), 0, MAX_TURNS, c => [c.StreakMoveUp]),
        new(nameof(GameConfigs.ComboRainBow), 0, MAX_CELLS, c => [c.ComboRainBow]),
        new(nameof(GameConfigs.TurnGenCountdown), 0, MAX_TURNS, c => [c.TurnGenCountdown]),
        new(nameof(GameConfigs.LoopRandomColor), 0, MAX_TURNS, c => [c.LoopRandomColor]),
        new(nameof(GameConfigs.MaxColorInBoard), MIN_COLORS, 5, c => [c.MaxColorInBoard], "redraws happen from 5 available colours on"),
        new(nameof(GameConfigs.NumRowsDown), 0, BoardLimits.MAX_SCREEN_ROWS, c => [c.NumRowsDown]),
        new(nameof(GameConfigs.KnockBackRows), 0, BoardLimits.MAX_SCREEN_ROWS, c => [c.KnockBackRows]),
        new(nameof(GameConfigs.ShootSpeed), MIN_SHOOT_SPEED, 1_000_000, c => [c.ShootSpeed], "slower, a shot would take seconds to land"),
        new(nameof(GameConfigs.CountdownCellRange), 0, MAX_CELLS, c => [c.CountdownCellRange]),
        new(nameof(GameConfigs.ScoreConfigs), 0, MAX_POINTS, c => c.ScoreConfigs?.Select(points => (double)points) ?? [],
            $"{MIN_SCORE_ENTRIES} entries at least"),
        new(nameof(GameConfigs.MaxScore), 0, MAX_POINTS, c => [c.MaxScore]),
        new(nameof(GameConfigs.HandCellGenOption), int.MinValue, int.MaxValue, c => [c.HandCellGenOption], "2, or any other value"),
    ];
}
