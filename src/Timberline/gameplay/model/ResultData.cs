/// <summary>The figures of one game, reported at its end and kept inside the saved game. Field names and order are its JSON keys.</summary>
public sealed class ResultData
{
    /// <summary>Playing time in seconds, added in whole seconds.</summary>
    public float TimeSpent;

    public int Score;

    /// <summary>Pieces inserted.</summary>
    public int Moves;

    /// <summary>Collection steps whose streak was long enough to knock the board back.</summary>
    public int Streak;

    /// <summary>Pull-downs of a board that had become too short.</summary>
    public int BoardFill;

    /// <summary>Pull-downs of a shortest column that lacked a row and a half or more.</summary>
    public int HoleFill;

    public int ColorCount;

    /// <summary>The rule preset the game was played with.</summary>
    public string? Preset;

    public void Reset()
    {
        TimeSpent = 0f;
        Score = 0;
        Moves = 0;
        Streak = 0;
        BoardFill = 0;
        HoleFill = 0;
        ColorCount = 0;
        Preset = null;
    }
}
