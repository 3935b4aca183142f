/// <summary>The sizes a board can have; rule records and saved boards outside them are refused.</summary>
public static class BoardLimits
{
    /// <summary>More columns than this do not fit across a portrait screen.</summary>
    public const int MAX_COLUMNS = 16;

    /// <summary>More rows than this do not fit on a screen.</summary>
    public const int MAX_SCREEN_ROWS = 30;

    /// <summary>A column's length in a saved board, hidden rows above the top included.</summary>
    public const int MAX_SAVED_ROWS = 256;

    public static bool IsPlayableColor(CellColor color) => color is >= CellColor.Red and <= CellColor.Black;

    public static bool IsBoardColor(CellColor color) => color is >= CellColor.Red and <= CellColor.RainBow;
}
