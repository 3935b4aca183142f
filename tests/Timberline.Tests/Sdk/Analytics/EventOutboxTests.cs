using System.Text;
using System.Text.Json;
using Timberline.Sdk.Analytics;
using Timberline.Tests.Engine.Storage;

namespace Timberline.Tests.Sdk.Analytics;

/// <summary>
/// The collector's outbox on disk: batches close at their size, every event has an id of its own, what was not
/// delivered is there again after a restart (a line cut short by a kill is skipped), and the cap drops the oldest
/// batches with a count that survives the restart too.
/// </summary>
public sealed class EventOutboxTests : IDisposable
{
    private static readonly TimeSpan _age = TimeSpan.FromSeconds(5);

    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void BatchesCloseAtTheirSizeAndKeepTheLinesWithIdsOfTheirOwn()
    {
        using EventOutbox outbox = Open("run1", new OutboxLimits { BatchEvents = 3 });
        for (int i = 0; i < 7; i++)
        {
            outbox.Append("analytics", Line(i));
        }

        List<JsonElement> first = Records(outbox.Take(_age, all: false)!, out OutboxBatch batch);
        Assert.Equal([0, 1, 2], first.Select(r => r.GetProperty("line").GetProperty("n").GetInt32()));
        Assert.Equal(["run1-0", "run1-1", "run1-2"], first.Select(r => r.GetProperty("id").GetString()));
        Assert.All(first, r => Assert.Equal("analytics", r.GetProperty("sdk").GetString()));

        // One batch at a time: the next waits until this one is done.
        Assert.Null(outbox.Take(_age, all: true));
        outbox.Complete(batch);
        Assert.Equal([3, 4, 5], Records(outbox.Take(_age, all: false)!, out batch).Select(r => r.GetProperty("line").GetProperty("n").GetInt32()));
        outbox.Complete(batch);

        // The last event waits for the batch to fill, or for its age.
        Assert.Null(outbox.Take(_age, all: false));
        Assert.Equal(_age, outbox.DueIn(_age));
        _clock.AdvanceSeconds(5);
        Assert.Equal([6], Records(outbox.Take(_age, all: false)!, out batch).Select(r => r.GetProperty("line").GetProperty("n").GetInt32()));
        outbox.Complete(batch);
        Assert.True(outbox.IsEmpty);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*" + EventOutbox.SEGMENT_SUFFIX));
    }

    [Fact]
    public void WhatWasNotDeliveredIsSentAfterARestartAndALineCutShortIsSkipped()
    {
        var outbox = Open("run1", new OutboxLimits { BatchEvents = 2 });
        for (int i = 0; i < 5; i++)
        {
            outbox.Append("attribution", Line(i));
        }

        OutboxBatch sent = outbox.Take(_age, all: false)!;
        outbox.Release(sent);

        // The process dies: no dispose, and its last line was half written.
        string open = Directory.GetFiles(_folder.Path, "*" + EventOutbox.SEGMENT_SUFFIX).Order().Last();
        File.AppendAllText(open, "{\"id\":\"run1-5\",\"sdk\":\"attribution\",\"line\":{\"ti");

        using LogCapture log = Log.Capture();
        using EventOutbox again = Open("run2", new OutboxLimits { BatchEvents = 2 });
        again.Append("attribution", Line(100));
        var seen = new List<string>();
        while (again.Take(_age, all: true) is { } batch)
        {
            seen.AddRange(Records(batch, out _).Select(r => r.GetProperty("id").GetString()!));
            again.Complete(batch);
        }

        Assert.Equal(["run1-0", "run1-1", "run1-2", "run1-3", "run1-4", "run2-0"], seen);
        Assert.Contains(log.Warnings, w => w.Message.Contains("Skipped 1 unreadable line", StringComparison.Ordinal));
    }

    [Fact]
    public void PastItsCapTheOldestBatchesGoAndAreCountedButNeverTheOneInFlight()
    {
        string line = Line(0);
        long record = Encoding.UTF8.GetByteCount("{\"id\":\"r-00\",\"sdk\":\"analytics\",\"line\":" + line + "}\n");
        var limits = new OutboxLimits { BatchEvents = 10, MaxBytes = 35 * record };
        using (LogCapture log = Log.Capture())
        using (EventOutbox outbox = Open("r", limits))
        {
            for (int i = 0; i < 10; i++)
            {
                outbox.Append("analytics", Line(i));
            }

            OutboxBatch inFlight = outbox.Take(_age, all: false)!;
            for (int i = 10; i < 40; i++)
            {
                outbox.Append("analytics", Line(i));
            }

            // 40 events over a cap of about 35: the oldest batch not in flight (10-19) went.
            Assert.Equal(10, outbox.Dropped);
            Assert.Contains(log.Warnings, w => w.Message.Contains("dropped its 10 oldest events", StringComparison.Ordinal));
            outbox.Complete(inFlight);
            Assert.Equal([20, 21, 22, 23, 24, 25, 26, 27, 28, 29], Records(outbox.Take(_age, all: false)!, out OutboxBatch next).Select(r => r.GetProperty("line").GetProperty("n").GetInt32()));
            outbox.Release(next);
        }

        using EventOutbox restarted = Open("r2", limits);
        Assert.Equal(10, restarted.Dropped);
        restarted.Reported(10);
        Assert.Equal(0, restarted.Dropped);
        using EventOutbox third = Open("r3", limits);
        Assert.Equal(0, third.Dropped);
    }

    private static string Line(int n) => "{\"time\":\"2026-03-01T10:00:00.000Z\",\"op\":\"log_event\",\"name\":\"e\",\"n\":" + n + "}";

    private static List<JsonElement> Records(OutboxBatch batch, out OutboxBatch same)
    {
        same = batch;
        return batch.Records.Select(r => JsonDocument.Parse(r).RootElement.Clone()).ToList();
    }

    private EventOutbox Open(string prefix, OutboxLimits limits) => new(_folder.Path, limits, prefix, () => _clock.UtcNow);
}
