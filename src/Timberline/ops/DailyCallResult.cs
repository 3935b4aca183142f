namespace Tessra.GameOps;

/// <summary>How a call to the daily challenge's back end ended.</summary>
public enum DailyCallResult
{
    /// <summary>A readable answer.</summary>
    Answered = 0,

    /// <summary>The back end said no for good (a 4xx other than 429); the answer, when readable, says why.</summary>
    Refused = 1,

    /// <summary>The device is offline: nothing was sent.</summary>
    Offline = 2,

    /// <summary>No answer, a time-out, a server error or "slow down": worth trying again later.</summary>
    Unreachable = 3,

    /// <summary>An answer that is not what the back end sends.</summary>
    Unreadable = 4,

    /// <summary>No usable address is set up (none, not absolute, or plain http beyond this machine).</summary>
    NotSetUp = 5,
}
