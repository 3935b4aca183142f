/*
 * Runs the collector inside a CollectorStage, whose hook records each request and answers it from
 * a delegate the test supplies. Events are logged through the stage, queue in the collector's
 * outbox and leave as batches, so a test waits for a condition before it reads requests or
 * counters. Delegates count calls with Interlocked or Volatile because they may run on another
 * thread than the test. Back-off is measured on the stage's RetryClock, which a test moves by
 * hand, so no test sleeps through a delay. RetrySchedule, which computes the delays, is also
 * tested alone.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Timberline.Sdk.Analytics;
using Timberline.Tests.Reliability;

namespace Timberline.Tests.Sdk.Analytics;

/// <summary>
/// The collector against a back end of the test's own: gzip batches signed in as registration is, an id per event
/// that a retry keeps; what the back end will never take is dropped with a warning, everything else is tried again
/// after a back-off that honours Retry-After; secrets are masked before anything is queued.
/// </summary>
public sealed class EventCollectorTests
{
    /// <summary>
    /// Each row pairs an answer with whether the batch must be tried again. The answer is text
    /// because two rows are not status codes: Failure turns "refused" and "silent" into a missing
    /// response and a hanging body. 408, 429 and 307 are retried although they are not server
    /// errors, so the rule is not simply "5xx".
    /// </summary>
    public static TheoryData<string, bool> Answers => new()
    {
        { "400", false },
        { "401", false },
        { "403", false },
        { "404", false },
        { "413", false },
        { "408", true },
        { "429", true },
        { "500", true },
        { "502", true },
        { "503", true },
        { "307", true },
        { "refused", true },
        { "silent", true },
    };

    /// <summary>
    /// Twelve events at five to a batch give 5 + 5 + 2, which covers both ways a batch leaves: by
    /// filling up and by being flushed.
    /// </summary>
    [Fact]
    public void EveryLineGoesInGzipBatchesSignedInAsRegistrationWithAnIdOfItsOwn()
    {
        using var stage = new CollectorStage(CollectorStage.Stored);
        stage.Log(12);

        // Two full batches go at once; the last two events wait for theirs to fill, or for a flush.
        stage.WaitForRequests(2);
        // This wait is what brings out the half-full third batch, so the requests may be copied
        // only after it.
        Assert.True(stage.Collector.WaitUntilDelivered(TimeSpan.FromSeconds(20)));
        HttpHookRequest[] requests = stage.Hook.Requests.ToArray();
        Assert.Equal([5, 5, 2], requests.Select(r => CollectorStage.Ids(r).Count));
        foreach (HttpHookRequest request in requests)
        {
            Assert.Equal("POST", request.Method);
            Assert.Equal(CollectorStage.URL, request.Url);
            Assert.Equal("gzip", request.Header("Content-Encoding"));
            Assert.StartsWith("application/json", request.Header("Content-Type"), StringComparison.Ordinal);
            // Basic credentials are the user, a colon and the password as Latin-1 bytes in Base64;
            // another encoding would differ for characters beyond ASCII.
            Assert.Equal("Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes(CollectorStage.USER + ":" + CollectorStage.PASSWORD)), request.Header("Authorization"));
            JsonElement batch = CollectorStage.Batch(request);
            Assert.Equal("install-1", batch.GetProperty("install").GetString());
            Assert.Equal("1.0.2", batch.GetProperty("app_version").GetString());
            Assert.Equal("linux", batch.GetProperty("platform").GetString());
        }

        // The lines are the file's, byte for byte, each with an id that no other event has.
        List<JsonElement> events = requests.SelectMany(r => CollectorStage.Batch(r).GetProperty("events").EnumerateArray()).ToList();
        string[] fileLines = File.ReadAllLines(Path.Combine(stage.Root, "sdk", "analytics_events.jsonl"));
        // GetRawText returns the JSON as it was written, so a line that was parsed and serialized
        // again with other spacing or property order would fail here, as would a change in the
        // order of events.
        Assert.Equal(fileLines, events.Select(e => e.GetProperty("line").GetRawText()));
        Assert.All(events, e => Assert.Equal("analytics", e.GetProperty("sdk").GetString()));
        Assert.All(events, e => Assert.Matches("^[A-Za-z0-9_-]{1,64}$", e.GetProperty("id").GetString()!));
        Assert.Equal(12, events.Select(e => e.GetProperty("id").GetString()).Distinct().Count());
        Assert.Equal(12, stage.Collector.Delivered);
        Assert.True(stage.Collector.Outbox.IsEmpty);
    }

    /// <summary>
    /// Only the first request gets the failure; later ones are stored. A refused batch takes the
    /// early return, a retried one goes on to the back-off checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void WhatTheBackEndWillNeverTakeIsDroppedAndEverythingElseIsTriedAgainWithTheSameIds(string answer, bool triedAgain)
    {
        // Declared before the stage and so disposed after it, because the hanging body holds this
        // token while the stage is in use.
        using var silence = new CancellationTokenSource();
        int calls = 0;
        using LogCapture log = Log.Capture();
        using var stage = new CollectorStage(request => Interlocked.Increment(ref calls) == 1 ? Failure(answer, silence.Token) : CollectorStage.Stored(request));
        stage.Log(5);
        stage.WaitForRequests(1);

        if (!triedAgain)
        {
            // Waits for the warning and the empty outbox together, since one may be visible before
            // the other.
            stage.WaitUntil(() => log.Warnings.Any(w => w.Message.Contains("refused", StringComparison.Ordinal)) && stage.Collector.Outbox.IsEmpty, "the refused batch was not dropped");
            // A refused batch is counted twice over: as Refused by the collector and as Dropped by
            // the outbox, five events in each.
            Assert.Equal(5, stage.Collector.Refused);
            Assert.True(stage.Collector.Outbox.IsEmpty);
            Assert.Equal(5, stage.Collector.Outbox.Dropped);
            Assert.Contains(log.Warnings, w => w.Message.Contains($"refused a batch of 5 events (HTTP {answer})", StringComparison.Ordinal));

            // The next batch goes at once: a refusal is no reason to wait.
            stage.Log(5);
            stage.WaitForRequests(2);
            // Delivered is 5 and not 10, because the refused events do not count as delivered.
            stage.WaitUntil(() => stage.Collector.Delivered == 5, "the next batch was not delivered");
            return;
        }

        // The warning is the last thing the collector does with a failure.
        stage.WaitUntil(() => log.Warnings.Any(w => w.Message.Contains("Delivery failed", StringComparison.Ordinal)), "the failure was not told");
        Assert.Equal(1, stage.Collector.FailuresInARow);
        DateTime due = stage.Collector.NextAttemptAt;
        // The first back-off is two seconds at full length, and jitter takes off at most half,
        // hence one to two seconds on the retry clock.
        Assert.InRange(due - stage.RetryClock.UtcNow, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2));
        Assert.False(stage.Collector.Outbox.IsEmpty);
        Assert.Equal(0, stage.Collector.Refused);
        Assert.Single(log.Warnings, w => w.Message.Contains("Delivery failed", StringComparison.Ordinal));

        // Nothing more goes before the back-off is over, even when asked to flush.
        stage.Collector.Flush();
        stage.Log(1);
        Assert.Single(stage.Hook.Requests);
        // Setting the clock to exactly the due time is enough; the limit itself counts as due.
        stage.RetryClock.UtcNow = due;
        stage.Collector.Flush();
        Assert.True(stage.Collector.WaitUntilDelivered(TimeSpan.FromSeconds(20)));
        HttpHookRequest[] requests = stage.Hook.Requests.ToArray();
        // The failed batch goes again with its five ids in the same order. The event logged during
        // the back-off does not join it but follows in a batch of its own, which makes six
        // delivered.
        Assert.Equal(CollectorStage.Ids(requests[0]), CollectorStage.Ids(requests[1]));
        Assert.Equal(6, stage.Collector.Delivered);
    }

    /// <summary>
    /// The schedule keeps state between calls, so the steps must stay in this order: the growth up
    /// to the cap, then Retry-After on top of a capped delay, then the reset.
    /// </summary>
    [Fact]
    public void TheBackOffDoublesWithJitterAndRetryAfterIsWaitedAtLeast()
    {
        DateTime now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var schedule = new RetrySchedule(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(60), new RandomSource(9));
        // The full delay doubles from 2 to 32 seconds; the next would be 64 and is cut to the cap
        // of 60, where it stays. Each result lies between half of the full delay and all of it.
        foreach (double full in new double[] { 2, 4, 8, 16, 32, 60, 60 })
        {
            Assert.InRange(schedule.Failed(null, now).TotalSeconds, full / 2, full);
        }

        // Retry-After may exceed the 60-second cap, and is then returned exactly, without jitter.
        // The date form is measured from the given now, so a date 90 seconds ahead gives 90
        // seconds. Three days are cut to one hour.
        Assert.Equal(TimeSpan.FromSeconds(300), schedule.Failed(new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.FromSeconds(300)), now));
        Assert.Equal(TimeSpan.FromSeconds(90), schedule.Failed(new System.Net.Http.Headers.RetryConditionHeaderValue(new DateTimeOffset(now.AddSeconds(90))), now));
        Assert.Equal(TimeSpan.FromHours(1), schedule.Failed(new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.FromDays(3)), now));
        schedule.Succeeded();
        // After a success the full delay is two seconds again, and a Retry-After of zero does not
        // shorten it below the usual half.
        Assert.InRange(schedule.Failed(new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.Zero), now).TotalSeconds, 1, 2);
    }

    [Fact]
    public void ARetryAfterOfTheBackEndHoldsTheNextTry()
    {
        int calls = 0;
        using var stage = new CollectorStage(request =>
        {
            if (Interlocked.Increment(ref calls) > 1)
            {
                return CollectorStage.Stored(request);
            }

            HttpResponseMessage busy = HttpHook.Respond(429, "{}");
            busy.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.FromSeconds(120));
            return busy;
        });
        stage.Log(5);
        // NextAttemptAt stays at DateTime.MinValue until a failure sets it, which makes it a
        // signal that the 429 has been handled.
        stage.WaitUntil(() => stage.Collector.NextAttemptAt > DateTime.MinValue, "the 429 was not counted");
        Assert.Equal(stage.RetryClock.UtcNow.AddSeconds(120), stage.Collector.NextAttemptAt);
    }

    [Fact]
    public void ASecretInAnEventIsMaskedBeforeItIsQueuedAndNeverSentInAnyForm()
    {
        const string secret = "sdk-key-that-must-stay-home";
        using var stage = new CollectorStage(CollectorStage.Stored);
        // The secret must be known to the redactor before the event is logged, because masking
        // happens on the way into the outbox and not at sending.
        stage.Sdk.Redactor.Add(secret);
        stage.Sdk.Analytics.LogEvent("oops", new AnalyticsParameter("key", secret), new AnalyticsParameter("again", Convert.ToBase64String(Encoding.UTF8.GetBytes(secret))));
        // The password is not added to the redactor here, yet it must be masked as well, and in an
        // exception's message rather than a parameter.
        stage.Sdk.Crashes.RecordException(new InvalidOperationException("failed with " + CollectorStage.PASSWORD));
        // Two events do not fill a batch, so they are still on disk to be read; this has to come
        // before the delivery below, which removes them.
        string queued = string.Concat(Directory.GetFiles(Path.Combine(stage.Root, EventOutbox.FOLDER)).Select(File.ReadAllText));
        Assert.Contains(SecretRedactor.MASK, queued, StringComparison.Ordinal);

        Assert.True(stage.Collector.WaitUntilDelivered(TimeSpan.FromSeconds(20)));
        // The batches are unpacked before the search, since a secret inside gzip bytes would not
        // be found as text.
        string sent = string.Concat(stage.Hook.Requests.Select(r => CollectorStage.Batch(r).GetRawText()));
        foreach (string text in new[] { queued, sent })
        {
            Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
            Assert.DoesNotContain(Convert.ToBase64String(Encoding.UTF8.GetBytes(secret)), text, StringComparison.Ordinal);
            Assert.DoesNotContain(CollectorStage.PASSWORD, text, StringComparison.Ordinal);
        }

        // Shows that the crash event did arrive, so the password is missing because it was masked
        // and not because the event was lost.
        Assert.Contains("\"sdk\":\"crash\"", sent, StringComparison.Ordinal);
    }

    [Fact]
    public void EventsDroppedByAFullOutboxAreReportedOnceTheBackEndAnswersAgain()
    {
        bool up = false;
        var delivered = new System.Collections.Concurrent.ConcurrentQueue<JsonElement>();
        using var stage = new CollectorStage(
            request =>
            {
                // A null answer acts as a refused connection, so nothing is delivered while the
                // 200 events overrun the 4 KB cap.
                if (!Volatile.Read(ref up))
                {
                    return null;
                }

                delivered.Enqueue(CollectorStage.Batch(request));
                return CollectorStage.Stored(request);
            },
            new OutboxLimits { BatchEvents = 5, MaxBytes = 4 * 1024 });
        stage.Log(200);
        Assert.True(stage.Collector.Outbox.Dropped > 0);
        Assert.True(stage.Collector.Outbox.Bytes <= 4 * 1024);

        Volatile.Write(ref up, true);
        // The retry clock has not moved, so the back-off is still running; RetryNow gets past it.
        // The flag must be set first, or this try would fail too.
        stage.Collector.RetryNow();
        Assert.True(stage.Collector.WaitUntilDelivered(TimeSpan.FromSeconds(20)));
        List<JsonElement> lines = delivered.SelectMany(b => b.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("line"))).ToList();
        JsonElement report = Assert.Single(lines, l => l.GetProperty("op").GetString() == "events_dropped");
        long counted = lines.Count(l => l.GetProperty("op").GetString() == "log_event");
        // No event may vanish uncounted: if 30 arrived, the report has to say 170. Once reported,
        // the outbox's own count returns to zero.
        Assert.Equal(200, counted + report.GetProperty("count").GetInt64());
        Assert.Equal(0, stage.Collector.Outbox.Dropped);
    }

    [Fact]
    public void CredentialsNeverGoInClearBeyondThisMachine()
    {
        using LogCapture log = Log.Capture();
        using var stage = new CollectorStage(CollectorStage.Stored);
        var other = new AnalyticsSdk(new AnalyticsSdkOptions { DataFolder = new DataFolder(Path.Combine(stage.Root, "other")) });
        other.Attach(stage.Host);
        // Only the URL differs between the two calls, so it alone decides: plain http to another
        // host yields no collector and an error in the log, https yields one.
        Assert.Null(other.StartCollector(stage.Options() with { Url = "http://192.0.2.10:5280/api/events" }));
        Assert.NotNull(other.StartCollector(stage.Options() with { Url = "https://ops.example.org/api/events" }));
        Assert.Contains(log.Errors, e => e.Message.Contains("https, or http to a loopback address", StringComparison.Ordinal));
        other.Dispose();
    }

    /// <summary>
    /// Null stands for a refused connection. "silent" sends a 200 whose body never comes, so a good
    /// status alone must not count as delivery. Anything else has to be a number, or int.Parse
    /// throws.
    /// </summary>
    private static HttpResponseMessage? Failure(string answer, CancellationToken silence) => answer switch
    {
        "refused" => null,
        "silent" => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(HostileStreams.Hanging(silence)) },
        _ => HttpHook.Respond(int.Parse(answer, System.Globalization.CultureInfo.InvariantCulture), "{\"title\":\"no\"}"),
    };
}
