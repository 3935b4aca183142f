namespace Timberline.OpsServer.Store;

/// <summary>What became of a verified daily game offered to the store.</summary>
public enum DailyScoreOutcome
{
    /// <summary>The installation's scored attempt of the day.</summary>
    Stored,

    /// <summary>The same game again (a retried request): the stored one stands.</summary>
    Again,

    /// <summary>Another game after the installation's scored attempt: not kept.</summary>
    AlreadyScored,
}
