using System.Globalization;
using System.Text;
using System.Text.Json;
using Timberline.Engine;

namespace Timberline.Sdk.Analytics;

/// <summary>
/// The events waiting for the back end, on disk so that a kill or a restart loses none. Each event is one line
/// ({"id", "sdk", "line"}) appended to the open segment file; a segment closes at a batch's size and is then
/// sent whole and deleted once the back end has it. The outbox is bounded: past its cap the oldest closed
/// segments are deleted and their events counted as dropped. A run appends to a segment of its own, so a line cut
/// short by a kill can only be the last of an old segment, and it is skipped.
/// </summary>
public sealed class EventOutbox : IDisposable
{
    public const string FOLDER = "sdk/outbox";
    public const string SEGMENT_SUFFIX = ".jsonl";

    // Far above a batch (half a MiB) and a counter, far below harm.
    private const int MAX_SEGMENT_READ_BYTES = 16 << 20;
    private const int MAX_COUNTER_BYTES = 64;
    private const string DROPPED_FILE = "dropped.txt";

    private readonly object _gate = new();
    private readonly string _folder;
    private readonly OutboxLimits _limits;
    private readonly string _idPrefix;
    private readonly Func<DateTime> _utcNow;
    private readonly List<OutboxSegment> _closed = [];
    private long _nextSegment;
    private long _nextEvent;
    private long _totalBytes;
    private long _dropped;
    private FileStream? _open;
    private OutboxSegment? _openSegment;
    private OutboxSegment? _inFlight;
    private bool _writeFailed;
    private bool _disposed;

    /// <param name="idPrefix">What every event id of this run starts with: unique to the run, of [A-Za-z0-9_-].</param>
    public EventOutbox(string folder, OutboxLimits limits, string idPrefix, Func<DateTime> utcNow)
    {
        _folder = folder;
        _limits = limits;
        _idPrefix = idPrefix;
        _utcNow = utcNow;
        Directory.CreateDirectory(folder);
        foreach (string path in Directory.EnumerateFiles(folder, "*" + SEGMENT_SUFFIX))
        {
            if (long.TryParse(Path.GetFileNameWithoutExtension(path), NumberStyles.None, CultureInfo.InvariantCulture, out long number))
            {
                var segment = new OutboxSegment(number, path) { Bytes = new FileInfo(path).Length };
                _closed.Add(segment);
                _totalBytes += segment.Bytes;
                _nextSegment = Math.Max(_nextSegment, number + 1);
            }
        }

        _closed.Sort((a, b) => a.Number.CompareTo(b.Number));
        _dropped = ReadDropped();
    }

    /// <summary>Events dropped to keep the outbox within its cap (or refused for good) and not yet reported.</summary>
    public long Dropped
    {
        get
        {
            lock (_gate)
            {
                return _dropped;
            }
        }
    }

    /// <summary>Bytes of events on disk, sent or not.</summary>
    public long Bytes
    {
        get
        {
            lock (_gate)
            {
                return _totalBytes;
            }
        }
    }

    /// <summary>True when no event waits: nothing closed, nothing open, nothing in flight.</summary>
    public bool IsEmpty
    {
        get
        {
            lock (_gate)
            {
                return _closed.Count == 0 && _openSegment == null && _inFlight == null;
            }
        }
    }

    /// <summary>
    /// Adds one line (already redacted) of <paramref name="sdk"/>; true when a batch was started or closed, so the
    /// sender should look again. One write to a file already open, on the caller's thread, so the event is on disk
    /// before the caller goes on.
    /// </summary>
    public bool Append(string sdk, string line)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return false;
            }

            string id = _idPrefix + "-" + _nextEvent++.ToString(CultureInfo.InvariantCulture);
            byte[] record = Encoding.UTF8.GetBytes("{\"id\":\"" + id + "\",\"sdk\":\"" + sdk + "\",\"line\":" + line + "}\n");
            bool started = _open == null;
            try
            {
                if (_open == null)
                {
                    _openSegment = new OutboxSegment(_nextSegment, Path.Combine(_folder, _nextSegment.ToString("D12", CultureInfo.InvariantCulture) + SEGMENT_SUFFIX)) { OpenedAt = _utcNow() };
                    _nextSegment++;
                    _open = new FileStream(_openSegment.Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
                }

                _open.Write(record);
                _writeFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_writeFailed)
                {
                    Log.Warning($"[Collector] Could not add to the outbox ({e.Message}); events are kept in the SDK files only until it works again");
                    _writeFailed = true;
                }

                CloseOpen();
                return false;
            }

            OutboxSegment open = _openSegment!;
            open.Events++;
            open.Bytes += record.Length;
            _totalBytes += record.Length;
            bool closed = open.Events >= _limits.BatchEvents || open.Bytes >= _limits.BatchBytes;
            if (closed)
            {
                CloseOpen();
            }

            KeepWithinCap();
            return started || closed;
        }
    }

    /// <summary>How long until the open segment is old enough to send; zero when a batch is ready; null when nothing waits.</summary>
    public TimeSpan? DueIn(TimeSpan maxAge)
    {
        lock (_gate)
        {
            if (_closed.Exists(s => s != _inFlight))
            {
                return TimeSpan.Zero;
            }

            return _openSegment is { } open ? maxAge - (_utcNow() - open.OpenedAt) : null;
        }
    }

    /// <summary>
    /// The oldest batch to send, closing the open segment first when it is older than <paramref name="maxAge"/> or
    /// <paramref name="all"/> is set; null when nothing is due. The batch stays on disk until <see cref="Complete"/>.
    /// </summary>
    public OutboxBatch? Take(TimeSpan maxAge, bool all)
    {
        OutboxSegment segment;
        lock (_gate)
        {
            if (_inFlight != null)
            {
                return null;
            }

            if (_closed.Count == 0 && _openSegment is { } open && (all || _utcNow() - open.OpenedAt >= maxAge))
            {
                CloseOpen();
            }

            if (_closed.Count == 0)
            {
                return null;
            }

            segment = _closed[0];
            _inFlight = segment;
        }

        return Read(segment);
    }

    /// <summary>The batch is with the back end (or refused for good, when <paramref name="refused"/>): it goes from the disk.</summary>
    public void Complete(OutboxBatch batch, bool refused = false)
    {
        lock (_gate)
        {
            OutboxSegment segment = batch.Segment;
            if (_closed.Remove(segment))
            {
                _totalBytes -= segment.Bytes;
                Delete(segment.Path);
            }

            if (refused)
            {
                AddDropped(batch.Records.Count);
            }

            if (_inFlight == segment)
            {
                _inFlight = null;
            }
        }
    }

    /// <summary>The batch did not go; it stays first in line for the next try.</summary>
    public void Release(OutboxBatch batch)
    {
        lock (_gate)
        {
            if (_inFlight == batch.Segment)
            {
                _inFlight = null;
            }
        }
    }

    /// <summary>The dropped events have been reported: the count starts again from zero.</summary>
    public void Reported(long count)
    {
        lock (_gate)
        {
            _dropped = Math.Max(0, _dropped - count);
            WriteDropped();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseOpen();
        }
    }

    private static OutboxBatch Read(OutboxSegment segment)
    {
        var records = new List<byte[]>();
        int skipped = 0;
        // A segment is a file in the data folder: only a regular one of sane size is read (a FIFO would hold the worker).
        if (BoundedFile.TryRead(segment.Path, MAX_SEGMENT_READ_BYTES, out byte[] bytes, out string problem) != FileReadStatus.Read)
        {
            Log.Warning($"[Collector] Could not read {segment.Path}: {problem}");
            return new OutboxBatch(segment, records, 0);
        }

        ReadOnlySpan<byte> rest = bytes;
        while (rest.Length > 0)
        {
            int end = rest.IndexOf((byte)'\n');
            ReadOnlySpan<byte> line = end < 0 ? rest : rest[..end];
            rest = end < 0 ? [] : rest[(end + 1)..];
            if (line.IsEmpty)
            {
                continue;
            }

            // A line cut short by a kill (no newline), or one that a redaction left unreadable, cannot be sent.
            if (end >= 0 && IsRecord(line))
            {
                records.Add(line.ToArray());
            }
            else
            {
                skipped++;
            }
        }

        if (skipped > 0)
        {
            Log.Warning($"[Collector] Skipped {skipped} unreadable line(s) of {Path.GetFileName(segment.Path)}");
        }

        return new OutboxBatch(segment, records, skipped);
    }

    private static bool IsRecord(ReadOnlySpan<byte> line)
    {
        try
        {
            var reader = new Utf8JsonReader(line);
            using JsonDocument document = JsonDocument.ParseValue(ref reader);
            JsonElement root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("id", out JsonElement id) && id.ValueKind == JsonValueKind.String
                && root.TryGetProperty("line", out JsonElement body) && body.ValueKind == JsonValueKind.Object
                && body.TryGetProperty("time", out _) && body.TryGetProperty("op", out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static int CountLines(string path)
    {
        return BoundedFile.TryRead(path, MAX_SEGMENT_READ_BYTES, out byte[] bytes, out _) == FileReadStatus.Read
            ? bytes.Count(b => b == (byte)'\n')
            : 0;
    }

    private static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Collector] Could not delete {path}: {e.Message}");
        }
    }

    private void CloseOpen()
    {
        _open?.Dispose();
        _open = null;
        if (_openSegment is { } open)
        {
            _closed.Add(open);
            _openSegment = null;
        }
    }

    // Oldest first, never the batch in flight: what is on its way may still arrive.
    private void KeepWithinCap()
    {
        while (_totalBytes > _limits.MaxBytes)
        {
            OutboxSegment? oldest = _closed.Find(s => s != _inFlight);
            if (oldest == null)
            {
                return;
            }

            int events = CountLines(oldest.Path);
            _closed.Remove(oldest);
            _totalBytes -= oldest.Bytes;
            Delete(oldest.Path);
            AddDropped(events);
            Log.Warning($"[Collector] The outbox is full ({_limits.MaxBytes / 1024} KiB): dropped its {events} oldest events, {_dropped} dropped in all");
        }
    }

    private void AddDropped(long events)
    {
        if (events > 0)
        {
            _dropped += events;
            WriteDropped();
        }
    }

    private long ReadDropped()
    {
        try
        {
            string path = Path.Combine(_folder, DROPPED_FILE);
            return BoundedFile.TryRead(path, MAX_COUNTER_BYTES, out byte[] bytes, out _) == FileReadStatus.Read
                && long.TryParse(Encoding.ASCII.GetString(bytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private void WriteDropped()
    {
        try
        {
            AtomicFile.Write(Path.Combine(_folder, DROPPED_FILE), Encoding.ASCII.GetBytes(_dropped.ToString(CultureInfo.InvariantCulture)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Collector] Could not keep the count of dropped events: {e.Message}");
        }
    }
}
