using System.Numerics;

/// <summary>
/// Where the play field lies on the 720 × 1280 design, shared by the board screen and the play screen over it:
/// the board hangs from a wooden beam across the top, the hand pieces rest near the bottom.
/// </summary>
internal static class PlayLayout
{
    public static readonly Vector2 CellSize = new(74f, 74f);

    public static readonly Vector2 Spacing = new(3f, 3f);

    /// <summary>How far below the screen's top edge the board's first row starts; the beam covers what is above.</summary>
    public const float BOARD_TOP = 112f;

    /// <summary>The widest a board may be across the 720-unit game area before its cells shrink to fit: nine columns do.</summary>
    public const float MAX_BOARD_WIDTH = 704f;

    /// <summary>The beam's height, a little over the board's top so hidden rows stay hidden.</summary>
    public const float BEAM_HEIGHT = 116f;

    /// <summary>The current hand piece's centre above the screen's bottom edge.</summary>
    public const float HAND_Y = 122f;

    public const float HAND_SLOT = 112f;

    /// <summary>The next piece sits to the right of the current one, smaller.</summary>
    public const float NEXT_X = 150f;

    public const float NEXT_SCALE = 0.72f;

    /// <summary>Length of the aim line and the column highlight: from the beam down to the hand.</summary>
    public const float AIM_LENGTH = 1280f - BOARD_TOP - HAND_Y;

    /// <summary>A cell picture's side for a cell of <see cref="CellSize"/>: the tile plus its shadow.</summary>
    public static float CellPicture => CellSize.X / GameArt.CELL_BODY_SHARE;
}
