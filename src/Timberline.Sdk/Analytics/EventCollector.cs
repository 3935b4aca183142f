using System.Buffers;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Timberline.Engine;

namespace Timberline.Sdk.Analytics;

/// <summary>
/// Delivers the stand-ins' lines to the back end as a real analytics SDK does: every line goes into the on-disk
/// outbox at once (with an id of its own, so a batch sent twice is stored once), and a background worker sends the
/// outbox batch by batch, gzip-compressed, retrying with exponential back-off and jitter, honouring Retry-After.
/// A refusal that no retry can change (a 4xx other than 408 and 429) drops that batch with a warning; every other
/// failure keeps it for the next try. The frame thread only appends to the outbox and wakes the worker.
/// </summary>
public sealed class EventCollector : IDisposable
{
    private const string TAG = "[Collector] ";
    private static readonly TimeSpan _idleSleep = TimeSpan.FromMinutes(1);

    private readonly CollectorOptions _options;
    private readonly EventOutbox _outbox;
    private readonly HttpTransport _transport;
    private readonly IClock _clock;
    private readonly RetrySchedule _retries;
    private readonly BackgroundWorker _worker;
    private readonly Action<long>? _reportDropped;
    private readonly string _authorization;
    private readonly ManualResetEventSlim _progress = new();
    private long _retryAtTicks;
    private int _flushRequests;
    private int _flushServed;
    private long _delivered;
    private long _duplicates;
    private long _refused;
    private long _attempts;
    private string _lastProblem = string.Empty;

    /// <param name="folder">The outbox's folder.</param>
    /// <param name="reportDropped">Told how many events were dropped since the last report, once the back end answers again.</param>
    public EventCollector(CollectorOptions options, string folder, HttpTransport transport, Action<long>? reportDropped = null)
    {
        _options = options;
        _transport = options.Transport ?? transport;
        _clock = options.Clock ?? new SystemClock();
        _retries = new RetrySchedule(options.FirstRetry, options.LongestRetry, options.Random ?? new RandomSource());
        _reportDropped = reportDropped;
        _authorization = "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes(options.UserName + ":" + options.Password));
        string prefix = options.IdPrefix ?? Guid.NewGuid().ToString("N");
        _outbox = new EventOutbox(folder, options.Limits, prefix, () => _clock.UtcNow);
        _worker = new BackgroundWorker("Collector", LoopAsync);
        _worker.Start();
    }

    public EventOutbox Outbox => _outbox;

    /// <summary>Events the back end has taken, stored or found stored already.</summary>
    public long Delivered => Interlocked.Read(ref _delivered);

    /// <summary>Of those, events it had already (a batch sent again after its answer was lost).</summary>
    public long Duplicates => Interlocked.Read(ref _duplicates);

    /// <summary>Events of batches the back end refused for good.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>Requests sent, answered or not.</summary>
    public long Attempts => Interlocked.Read(ref _attempts);

    /// <summary>Failures in a row since the last delivery.</summary>
    public int FailuresInARow => _retries.Failures;

    /// <summary>When the next try is due after a failure (UTC); <see cref="DateTime.MinValue"/> when none waits.</summary>
    public DateTime NextAttemptAt => new(Interlocked.Read(ref _retryAtTicks), DateTimeKind.Utc);

    /// <summary>Why the last try failed; empty after a delivery.</summary>
    public string LastProblem => Volatile.Read(ref _lastProblem);

    /// <summary>
    /// Whether credentials may go to <paramref name="url"/>: https anywhere, plain http only to a loopback
    /// address, as the game's registration sends them.
    /// </summary>
    public static bool MayCarryCredentials(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>Puts one redacted line into the outbox, on the caller's thread; the worker is woken when a batch is due.</summary>
    public void Append(string sdk, string line)
    {
        if (_outbox.Append(sdk, line))
        {
            _worker.Wake();
        }
    }

    /// <summary>Sends what waits now, without waiting for batches to fill (the app goes to the background).</summary>
    public void Flush()
    {
        Interlocked.Increment(ref _flushRequests);
        _worker.Wake();
    }

    /// <summary>Tries a failed delivery again now instead of at its time (the network came back).</summary>
    public void RetryNow()
    {
        Interlocked.Exchange(ref _retryAtTicks, 0);
        _worker.Wake();
    }

    /// <summary>
    /// Flushes and blocks until the outbox is empty, for tools and tests off the frame thread; false when it is not
    /// empty after <paramref name="timeout"/> of real time (the back end is down or refusing).
    /// </summary>
    public bool WaitUntilDelivered(TimeSpan timeout)
    {
        var clock = new SystemClock();
        DateTime deadline = clock.UtcNow + timeout;
        Flush();
        while (true)
        {
            _progress.Reset();
            if (_outbox.IsEmpty)
            {
                return true;
            }

            TimeSpan left = deadline - clock.UtcNow;
            if (left <= TimeSpan.Zero)
            {
                return false;
            }

            if (NextAttemptAt > _clock.UtcNow)
            {
                RetryNow();
            }

            _progress.Wait(left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
        }
    }

    public void Dispose()
    {
        _worker.Dispose();
        _outbox.Dispose();
        _progress.Set();
    }

    private async Task LoopAsync(BackgroundWorker worker)
    {
        while (!worker.IsStopping)
        {
            DateTime now = _clock.UtcNow;
            DateTime retryAt = NextAttemptAt;
            if (now < retryAt)
            {
                await worker.SleepAsync(retryAt - now).ConfigureAwait(false);
                continue;
            }

            int flushes = Volatile.Read(ref _flushRequests);
            OutboxBatch? batch = _outbox.Take(_options.FlushAge, all: flushes != _flushServed);
            if (batch == null)
            {
                _flushServed = flushes;
                _progress.Set();
                await worker.SleepAsync(_outbox.DueIn(_options.FlushAge) ?? _idleSleep).ConfigureAwait(false);
                continue;
            }

            if (batch.Records.Count == 0)
            {
                _outbox.Complete(batch);
                continue;
            }

            await SendAsync(batch, worker).ConfigureAwait(false);
            _progress.Set();
        }
    }

    private async Task SendAsync(OutboxBatch batch, BackgroundWorker worker)
    {
        using var request = new HttpRequest("POST", _options.Url, Body(batch)) { TimeoutSeconds = _options.RequestTimeoutSeconds };
        request.SetHeader("Content-Type", "application/json");
        request.SetHeader("Content-Encoding", "gzip");
        request.SetHeader("Authorization", _authorization);
        request.Send(_transport);
        Interlocked.Increment(ref _attempts);
        try
        {
            await request.Completion.WaitAsync(worker.Stopping).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Stopping: the batch stays in the outbox for the next run.
            request.Abort();
            _outbox.Release(batch);
            return;
        }

        int status = request.StatusCode;
        // Only a 2xx means stored: a redirect is not followed, so its batch has not arrived.
        if (request.Result == HttpResult.Success && status is >= 200 and < 300)
        {
            Accepted(batch, request.Text);
        }
        else if (request.IsHttpError && status is >= 400 and < 500 and not 408 and not 429)
        {
            Log.Warning($"{TAG}The back end refused a batch of {batch.Records.Count} events (HTTP {status}); dropped it, as it would never be accepted");
            Interlocked.Add(ref _refused, batch.Records.Count);
            _outbox.Complete(batch, refused: true);
            _retries.Succeeded();
            Interlocked.Exchange(ref _retryAtTicks, 0);
        }
        else
        {
            _outbox.Release(batch);
            DateTime now = _clock.UtcNow;
            TimeSpan wait = _retries.Failed(request.RetryAfter, now);
            Interlocked.Exchange(ref _retryAtTicks, (now + wait).Ticks);
            // The status alone: a reason phrase is the server's text, and a hostile one may echo the credentials.
            string problem = request.IsHttpError ? $"HTTP {status}" : request.TimedOut ? "no answer in time" : request.Error;
            Volatile.Write(ref _lastProblem, problem);

            // One warning when delivery stops working; the tries after it are only told.
            string text = $"{TAG}Delivery failed ({problem}); next try in {wait.TotalSeconds:F0} s";
            if (_retries.Failures == 1)
            {
                Log.Warning(text);
            }
            else
            {
                Log.Info(text);
            }
        }
    }

    private void Accepted(OutboxBatch batch, string answer)
    {
        // Counted before the outbox lets go of it: whoever sees the outbox empty sees the batch counted.
        Interlocked.Add(ref _delivered, batch.Records.Count);
        _outbox.Complete(batch);
        _retries.Succeeded();
        Interlocked.Exchange(ref _retryAtTicks, 0);
        Volatile.Write(ref _lastProblem, string.Empty);
        try
        {
            using JsonDocument document = JsonDocument.Parse(answer);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("duplicates", out JsonElement duplicates) && duplicates.TryGetInt64(out long count))
            {
                Interlocked.Add(ref _duplicates, count);
            }
        }
        catch (JsonException)
        {
            // The events are stored; the tally of duplicates is only for the curious.
        }

        long dropped = _outbox.Dropped;
        if (dropped > 0 && _reportDropped != null)
        {
            _reportDropped(dropped);
            _outbox.Reported(dropped);
        }
    }

    private byte[] Body(OutboxBatch batch)
    {
        var json = new ArrayBufferWriter<byte>(64 * 1024);
        using (var writer = new Utf8JsonWriter(json))
        {
            writer.WriteStartObject();
            writer.WriteString("install", _options.Install);
            writer.WriteString("app_version", _options.AppVersion);
            writer.WriteString("platform", _options.Platform);
            writer.WriteStartArray("events");
            foreach (byte[] record in batch.Records)
            {
                writer.WriteRawValue(record, skipInputValidation: true);
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        using var compressed = new MemoryStream(json.WrittenCount / 4);
        using (var gzip = new GZipStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(json.WrittenSpan);
        }

        return compressed.ToArray();
    }
}
