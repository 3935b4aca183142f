/// <summary>
/// One step of the tutorial script; the field names are its JSON keys. Array keys must all be present, possibly
/// empty: a missing one stays null, which the script reader refuses.
/// </summary>
public sealed class TutorialStepData
{
    public const int STEP_TYPE_CONTROL = 1;
    public const int STEP_TYPE_SCORE = 2;
    public const int STEP_TYPE_INSTRUCTION = 3;

#pragma warning disable IDE1006 // the script's JSON keys
    public int id;

    public int type;

    /// <summary>Cell id of a countdown cell placed when the step starts; negative for none.</summary>
    public int posCellCountdown = -1;

    /// <summary>Pairs (cell id, colour value) that make up a new board; empty to keep the board.</summary>
    public int[]? insertBoard;

    /// <summary>Colour values: the current piece, the next, optionally the one dealt after the next shot.</summary>
    public int[]? handCells;

    /// <summary>The column the player must shoot into when there is no drag.</summary>
    public int touchPos;

    /// <summary>Empty, or the drag hint's start column and the column the player must shoot into.</summary>
    public int[]? dragPos;

    /// <summary>Rows the board moves down after the right move; 0 or less for none.</summary>
    public float moveDownBoard;

    /// <summary>The help message, then (control and score steps) the message after the right move.</summary>
    public string[]? string_params;

    /// <summary>The following step's id; 0 or less ends the tutorial.</summary>
    public int next;
#pragma warning restore IDE1006

    public string HelpMessage => string_params is { Length: > 0 } p ? p[0] : string.Empty;

    public string FinishedMessage => string_params is { Length: > 1 } p ? p[1] : string.Empty;
}
