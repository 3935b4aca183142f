/// <summary>
/// The rules of a game. Read and written as JSON with the field names as keys, in this order. One instance is shared
/// by everything that plays a game, so a change (the tutorial's) is seen at once. Records that come from outside are
/// read through <see cref="GameConfigsReader"/>, which refuses one the rules cannot play with.
/// </summary>
public sealed class GameConfigs
{
    /// <summary>Name of this preset, copied into the game's result.</summary>
    public string? ConfigID;

    /// <summary>Columns of a new board.</summary>
    public int BoardSize;

    /// <summary>Colours in play when a game starts.</summary>
    public List<CellColor> InitColors = null!;

    /// <summary>Rows of a new board.</summary>
    public int InitRows;

    /// <summary>Turns a countdown cell waits before it turns into the new colour.</summary>
    public int CountDownCell;

    /// <summary>The turn at which one new colour joins, once per game.</summary>
    public int TurnAddNewColor;

    /// <summary>When the lowest cell reaches no further than this many rows from the top, the board is pulled down.</summary>
    public float RowMin;

    /// <summary>The level, in rows from the top, to which the lowest cell is pulled.</summary>
    public int RowPull;

    /// <summary>The limit line: the game is over when the lowest cell reaches further than this many rows.</summary>
    public int RowLimit;

    /// <summary>The board moves down after every turn that is a multiple of this; 0 never.</summary>
    public int NumTurnsToMoveBoardDown;

    /// <summary>A collection step with at least this streak knocks the board back up.</summary>
    public int StreakMoveUp;

    /// <summary>Chain size from which a chain merges into a rainbow cell.</summary>
    public int ComboRainBow;

    /// <summary>Turns until the first countdown cell, and again after one has changed colour.</summary>
    public int TurnGenCountdown;

    /// <summary>With more than 4 colours, row insertions between two redraws of the colours in play.</summary>
    public int LoopRandomColor;

    /// <summary>How many of the available colours are in play after a redraw.</summary>
    public int MaxColorInBoard;

    /// <summary>Rows the board moves down at each periodic move.</summary>
    public float NumRowsDown;

    /// <summary>Rows a knock-back moves the board up.</summary>
    public float KnockBackRows;

    /// <summary>Vertical speed of the shot piece, display units per second.</summary>
    public float ShootSpeed;

    /// <summary>A new countdown cell is placed among the lowest this many cells of its column.</summary>
    public int CountdownCellRange;

    /// <summary>Base points of chains of 3, 4, 5, 6 and 7 cells.</summary>
    public int[] ScoreConfigs = null!;

    /// <summary>Base points per cell of chains of 8 cells or more.</summary>
    public int MaxScore;

    /// <summary>2: a new colour joins the hand's colours and redraws leave the hand alone; otherwise the hand follows the colours in play.</summary>
    public int HandCellGenOption;
}
