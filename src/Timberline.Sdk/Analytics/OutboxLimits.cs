namespace Timberline.Sdk.Analytics;

/// <summary>How large a batch of the outbox grows before it is sent, and how much the outbox keeps at most.</summary>
public sealed record OutboxLimits
{
    /// <summary>Events in one batch: the back end takes at most 500.</summary>
    public int BatchEvents { get; init; } = 200;

    /// <summary>Bytes of one batch before compression: the back end takes at most 1 MiB with its envelope.</summary>
    public long BatchBytes { get; init; } = 512 * 1024;

    /// <summary>Bytes of events kept on disk; past it the oldest batches go.</summary>
    public long MaxBytes { get; init; } = 16 * 1024 * 1024;
}
