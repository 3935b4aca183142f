namespace Timberline.Sdk.Analytics;

/// <summary>A batch taken from the outbox: its events' records as they are on disk, and how many lines could not be read.</summary>
public sealed class OutboxBatch
{
    internal OutboxBatch(OutboxSegment segment, IReadOnlyList<byte[]> records, int skipped)
    {
        Segment = segment;
        Records = records;
        Skipped = skipped;
    }

    /// <summary>Each one JSON object {"id", "sdk", "line"} in UTF-8, without its newline.</summary>
    public IReadOnlyList<byte[]> Records { get; }

    public int Skipped { get; }

    internal OutboxSegment Segment { get; }
}
