/// <summary>What a daily game is.</summary>
public enum DailyPlayKind
{
    /// <summary>The day's one scored attempt.</summary>
    Scored = 0,

    /// <summary>Another game on the day's board, not scored.</summary>
    Practice = 1,

    /// <summary>A recorded game played back, its moves made for the player.</summary>
    Replay = 2,
}
