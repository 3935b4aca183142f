/// <summary>Why a replay stopped before its last move: a move the game could not have made.</summary>
public enum ReplayFault
{
    None = 0,

    /// <summary>The move's turn is not the next one.</summary>
    WrongTurn = 1,

    /// <summary>A column the board does not have.</summary>
    NoSuchColumn = 2,

    /// <summary>A column that cannot take another cell.</summary>
    FullColumn = 3,

    /// <summary>The game had ended.</summary>
    AfterGameOver = 4,

    /// <summary>The rules refused a move that looked playable: a fault of the rules, not of the moves.</summary>
    Refused = 5,
}
