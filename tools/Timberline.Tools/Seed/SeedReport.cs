namespace Timberline.Tools;

/// <summary>What a seed played and delivered.</summary>
public sealed class SeedReport
{
    /// <summary>Games, moves, frames, launches that never reached their games, warnings and errors logged.</summary>
    public SoakReport Play { get; } = new();

    public int Launches { get; set; }

    public int Players { get; set; }

    /// <summary>Events the back end took.</summary>
    public long Delivered { get; set; }

    /// <summary>Launches whose events were not all delivered when the player left (they wait in the player's outbox).</summary>
    public int Undelivered { get; set; }

    public bool Passed => Play.ErrorCount == 0 && Play.Stuck == 0 && Undelivered == 0;
}
