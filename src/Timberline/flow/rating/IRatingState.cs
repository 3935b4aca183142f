/// <summary>The player's persisted rating state that the schedule reads and writes; the game flow keeps it.</summary>
public interface IRatingState
{
    bool IsRated { get; set; }

    /// <summary>Unix seconds when the prompt is due; 0 when it was never scheduled.</summary>
    long TimeNextRating { get; set; }

    /// <summary>Unix seconds at the end of the first-day window; −1 once the player has been asked.</summary>
    long TimeFirstDayRating { get; set; }

    /// <summary>False for a new player, who has not been through the tutorial yet.</summary>
    bool IsTutorialFinished { get; }
}
