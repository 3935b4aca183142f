/// <summary>Where the day's one scored attempt is.</summary>
public enum DailyAttempt
{
    /// <summary>Not played yet: the next daily game is the scored one.</summary>
    None = 0,

    /// <summary>Being played; a record left in this state was cut short and is sent as far as it went.</summary>
    Playing = 1,

    /// <summary>Played, waiting to reach the back end.</summary>
    Sending = 2,

    /// <summary>The back end replayed it and kept its score.</summary>
    Verified = 3,

    /// <summary>The back end did not score it.</summary>
    Refused = 4,
}
