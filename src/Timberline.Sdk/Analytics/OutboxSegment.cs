namespace Timberline.Sdk.Analytics;

/// <summary>One file of the outbox: the events of one batch.</summary>
internal sealed class OutboxSegment(long number, string path)
{
    public long Number { get; } = number;

    public string Path { get; } = path;

    public int Events { get; set; }

    public long Bytes { get; set; }

    public DateTime OpenedAt { get; init; }
}
