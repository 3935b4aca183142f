/*
 * Drives a running test back end over HTTP with malformed, oversized, repeated and injected input,
 * then checks status codes and, where it matters, the store, the log and the database files. xUnit
 * builds a new instance of the class for each case, so the back end, client and clock are not
 * shared between tests and the asserted counts belong to one case. The fake clock stands still
 * until a test advances it, which makes back-off and daily limits exact and lets a test cross them
 * without waiting. The parallel test starts a second back end instead, because the shared one has
 * its request burst raised out of reach.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace Timberline.OpsServer.Tests;

/// <summary>The back end under a hostile client: floods, guessing, huge and broken bodies, injection strings.</summary>
public sealed class AbuseTests : IDisposable
{
    /// <summary>
    /// The parallel test swaps aid-1 for aid-0, aid-6, aid-12 and so on, so that each registration
    /// there comes from a different device.
    /// </summary>
    private const string DEVICE = "{\"m_platform\":2,\"project_id\":\"TGS\",\"android_advertising_id\":\"aid-1\"}";

    /// <summary>
    /// Starts at noon, so advancing 16 minutes stays within the same UTC day and advancing one day
    /// lands on the next.
    /// </summary>
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// Assigned in the constructor, because a field initialiser cannot refer to another instance
    /// field such as _time.
    /// </summary>
    private readonly TestBackEnd _backEnd;
    private readonly HttpClient _http = new();

    public AbuseTests()
    {
        // The token bucket runs on real time; these tests look at what stands behind it.
        _backEnd = new TestBackEnd(o => o with { RequestBurst = 100_000 }, time: _time);
    }

    public void Dispose()
    {
        _http.Dispose();
        _backEnd.Dispose();
    }

    /// <summary>
    /// The escaped lone surrogates are plain ASCII on the wire, so they only fail once a string or
    /// property name is decoded; they sit in a value, a property name and a nested event line. The
    /// other cases are raw bytes that are not valid UTF-8 and ten thousand nested arrays.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenBodies => new()
    {
        { "api/users", Encoding.UTF8.GetBytes("{\"m_platform\":2,\"project_id\":\"\\ud800\",\"android_advertising_id\":\"a\"}") },
        { "api/users", Encoding.UTF8.GetBytes("{\"\\udc00\":1}") },
        { "api/users", [.. "{\"project_id\":\""u8, 0xED, 0xA0, 0x80, .. "\"}"u8] },
        { "api/users", Encoding.UTF8.GetBytes(new string('[', 10_000)) },
        { "api/feedback", Encoding.UTF8.GetBytes("{\"message\":\"\\ud83d\"}") },
        { "api/feedback", [0xFF, 0xFE, 0x00] },
        { "api/events", Encoding.UTF8.GetBytes("{\"install\":\"\\ud800\",\"app_version\":\"1\",\"platform\":\"linux\",\"events\":[]}") },
        { "api/events", Encoding.UTF8.GetBytes("{\"install\":\"i\",\"app_version\":\"1\",\"platform\":\"linux\",\"events\":[{\"id\":\"a\",\"sdk\":\"analytics\",\"line\":{\"time\":\"2026-01-01T00:00:00Z\",\"op\":\"\\udfff\"}}]}") },
    };

    [Theory]
    [MemberData(nameof(BrokenBodies))]
    public async Task MalformedTextIsABadRequestWithProblemDetailsAndNoStackTrace(string path, byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _backEnd.BaseUrl + path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new("application/json");
        // Valid credentials, so that the 400 answers the body and not the login.
        request.Headers.Authorization = TestBackEnd.Basic();

        using HttpResponseMessage response = await _http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        // Stack frames in .NET exception text begin with " at ", so this also rules out that
        // phrase in the problem's own wording.
        Assert.DoesNotContain(" at ", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AThousandParallelRequestsGetNoServerError()
    {
        // Keeps the default burst: the 1000 requests would never empty the shared back end's
        // bucket of 100,000, and no 429 would appear.
        using var backEnd = new TestBackEnd();
        // A forced collection before and after leaves only live memory of this process in the
        // difference, not garbage waiting to be collected.
        long before = GC.GetTotalMemory(forceFullCollection: true);
        string[] paths = ["api/users", "api/feedback", "api/remote-values", "api/events", "login", "nothing-here"];
        // ToArray starts all the requests before any is awaited. The six paths take turns, so the
        // first four get 167 requests each and the last two 166.
        Task<HttpStatusCode>[] requests = Enumerable.Range(0, 1000).Select(async i =>
        {
            string path = paths[i % paths.Length];
            using HttpRequestMessage request = path == "api/remote-values"
                ? new HttpRequestMessage(HttpMethod.Get, backEnd.BaseUrl + path)
                : backEnd.Post(path, path == "api/users" ? DEVICE.Replace("aid-1", "aid-" + i, StringComparison.Ordinal) : "{\"message\":\"hi " + i + "\"}");
            using HttpResponseMessage response = await _http.SendAsync(request);
            return response.StatusCode;
        }).ToArray();

        HttpStatusCode[] statuses = await Task.WhenAll(requests);
        long after = GC.GetTotalMemory(forceFullCollection: true);

        Assert.DoesNotContain(statuses, s => (int)s >= 500);
        // Both are needed: a 429 shows that the limiter stepped in, a 200 that it did not shut
        // everyone out. Other 4xx answers are expected, as one path does not exist and some bodies
        // do not fit their endpoint.
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        Assert.Contains(HttpStatusCode.OK, statuses);
        Assert.True(after - before < 64 * 1024 * 1024, $"memory grew by {(after - before) / 1024} KiB");
    }

    [Fact]
    public async Task FiveHundredBadLoginsBackOffAndTheRightPasswordWaitsToo()
    {
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 500; i++)
        {
            using HttpRequestMessage request = _backEnd.Post("api/users", DEVICE, authorized: false);
            request.Headers.Authorization = TestBackEnd.Basic(password: "guess-" + i);
            using HttpResponseMessage response = await _http.SendAsync(request);
            statuses.Add(response.StatusCode);
        }

        using HttpResponseMessage right = await _http.SendAsync(_backEnd.Post("api/users", DEVICE));
        // The right password was refused during the back-off; the same request passes once the
        // clock has moved beyond it.
        _time.Advance(TimeSpan.FromMinutes(16));
        using HttpResponseMessage later = await _http.SendAsync(_backEnd.Post("api/users", DEVICE));

        Assert.All(statuses, s => Assert.True(s is HttpStatusCode.Unauthorized or HttpStatusCode.TooManyRequests, s.ToString()));
        // The clock does not move during the loop, so the back-off cannot run out and the count is
        // exact. With a setting of 5, six guesses would get 401 and the other 494 would get 429.
        Assert.Equal(_backEnd.Options.FailedLoginsBeforeBackOff + 1, statuses.Count(s => s == HttpStatusCode.Unauthorized));
        Assert.Equal(HttpStatusCode.TooManyRequests, right.StatusCode);
        Assert.NotNull(right.Headers.RetryAfter);
        Assert.Equal(HttpStatusCode.OK, later.StatusCode);
        // Only the last request registered a user; the one refused with the right password left
        // nothing behind.
        Assert.Equal(1, _backEnd.Store.UserCount());
    }

    [Theory]
    [InlineData("api/users")]
    [InlineData("api/feedback")]
    [InlineData("api/events")]
    public async Task TenMegabyteBodiesAreRefusedUnread(string path)
    {
        using HttpRequestMessage request = _backEnd.Post(path, "{\"x\":\"" + new string('a', 10 * 1024 * 1024) + "\"}");
        // The client sends the headers first and waits for the server's go-ahead, so the refusal
        // can arrive before the body is sent. Otherwise a connection closed in mid-upload could
        // surface as an exception instead of a 413.
        request.Headers.ExpectContinue = true;

        using HttpResponseMessage response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Fact]
    public async Task AGzipBombIsRefusedOnceItInflatesPastTheCap()
    {
        using var compressed = new MemoryStream();
        // The gzip stream must be disposed before the bytes are taken, since that writes the last
        // block and the trailer; leaveOpen keeps the memory stream usable for the Length check
        // below.
        using (var gzip = new GZipStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            byte[] zeros = new byte[1024 * 1024];
            // 64 writes of 1 MiB make 64 MiB of zeros, which deflate shrinks roughly a
            // thousandfold.
            for (int i = 0; i < 64; i++)
            {
                gzip.Write(zeros);
            }
        }

        using HttpRequestMessage request = _backEnd.Post("api/events", string.Empty);
        // Replacing the content drops its headers too, so type and encoding are set again.
        request.Content = new ByteArrayContent(compressed.ToArray());
        request.Content.Headers.ContentType = new("application/json");
        request.Content.Headers.ContentEncoding.Add("gzip");

        using HttpResponseMessage response = await _http.SendAsync(request);

        // Shows that the body is small as sent, so the 413 must come from its inflated size.
        Assert.True(compressed.Length < 200 * 1024);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    public static TheoryData<string> Injections => new()
    {
        "'; DROP TABLE users; --",
        "\" OR 1=1 --",
        "x' UNION SELECT tessra_id, 1, 1, 1, 1 FROM users --",
        "%' OR '%'='",
        "\\'; DELETE FROM events; SELECT '",
    };

    [Theory]
    [MemberData(nameof(Injections))]
    public async Task InjectionStringsAreStoredAsTextOrRefused(string injection)
    {
        // Serialize adds the surrounding quotes and escapes the text for JSON, so it goes into the
        // bodies without quotes of its own and the server decodes exactly the injection string.
        string quoted = System.Text.Json.JsonSerializer.Serialize(injection);
        using HttpResponseMessage user = await _http.SendAsync(_backEnd.Post("api/users", $"{{\"m_platform\":2,\"project_id\":{quoted},\"android_advertising_id\":{quoted}}}"));
        using HttpResponseMessage feedback = await _http.SendAsync(_backEnd.Post("api/feedback", $"{{\"email\":{quoted},\"message\":{quoted}}}"));
        using HttpResponseMessage badId = await _http.SendAsync(_backEnd.Post("api/events", EventBatchFixture.Batch("ok", (injection, EventBatchFixture.GameOver(1, 1)))));
        using HttpResponseMessage events = await _http.SendAsync(_backEnd.Post("api/events", EventBatchFixture.Batch(injection, ("e1", EventBatchFixture.GameOver(1, 1)))));

        // The same string is accepted in a registration, in feedback and as the batch's first
        // argument, but refused as an event's id.
        Assert.Equal(HttpStatusCode.OK, user.StatusCode);
        Assert.Equal(HttpStatusCode.OK, feedback.StatusCode);
        Assert.Equal(HttpStatusCode.OK, events.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, badId.StatusCode);
        // One row of each kind shows that the tables survived and that the refused batch stored
        // nothing.
        Assert.Equal(1, _backEnd.Store.UserCount());
        Assert.Single(_backEnd.Store.Feedback());
        Assert.Equal(1, _backEnd.Store.EventCount());
    }

    [Fact]
    public async Task TooMuchFeedbackFromOneAddressInADayIsRefusedUntilTheNext()
    {
        var statuses = new List<HttpStatusCode>();
        // The loop runs to the limit inclusive, so it sends one message more than allowed and the
        // last one is refused.
        for (int i = 0; i <= _backEnd.Options.MaxFeedbackPerClientPerDay; i++)
        {
            using HttpResponseMessage response = await _http.SendAsync(_backEnd.Post("api/feedback", "{\"message\":\"n" + i + "\"}", authorized: false));
            statuses.Add(response.StatusCode);
        }

        using HttpResponseMessage big = await _http.SendAsync(_backEnd.Post("api/feedback", "{\"message\":\"" + new string('m', _backEnd.Options.MaxFeedbackBytes) + "\"}"));
        _time.Advance(TimeSpan.FromDays(1));
        using HttpResponseMessage nextDay = await _http.SendAsync(_backEnd.Post("api/feedback", "{\"message\":\"again\"}"));

        Assert.Equal(_backEnd.Options.MaxFeedbackPerClientPerDay, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
        // The message alone fills the byte limit and the JSON around it adds 14 bytes. It gets 413
        // although the day's quota is already used up, so size is judged before the quota.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
        Assert.Equal(HttpStatusCode.OK, nextDay.StatusCode);
    }

    [Fact]
    public async Task NothingSecretReachesTheLogOrTheDatabase()
    {
        // The Base64 form of the credentials, as sent in the header; it is searched for as well as
        // the plain password.
        string basic = TestBackEnd.Basic().Parameter!;
        using (HttpResponseMessage wrong = await _http.SendAsync(_backEnd.Post("api/users", DEVICE, authorized: false)))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        }

        await _http.SendAsync(_backEnd.Post("api/users", DEVICE));
        await _http.SendAsync(_backEnd.Post("api/feedback", "{\"message\":\"my private note\"}"));
        await _http.SendAsync(_backEnd.Post("api/events", EventBatchFixture.Batch("i-1", ("e1", EventBatchFixture.GameOver(5, 3)))));
        // Puts the password into a query string, which a logged URL would give away.
        await _http.GetAsync(_backEnd.BaseUrl + "api/remote-values?token=" + TestBackEnd.PASSWORD);
        // Stopped first, so that the log and the database files are no longer being written when
        // they are read.
        _backEnd.Stop();

        string log = _backEnd.Log.Text;
        // Proves that requests are logged at all; without this, an empty log would pass the checks
        // below.
        Assert.Contains("POST /api/users 401", log, StringComparison.Ordinal);
        Assert.Contains("POST /api/events 200", log, StringComparison.Ordinal);
        foreach (string secret in new[] { TestBackEnd.PASSWORD, basic, "my private note", "127.0.0.1" })
        {
            // The server's own listening URL is taken out first, so any address still found would
            // be a client's.
            Assert.DoesNotContain(secret, log.Replace("http://127.0.0.1", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
        }

        // Pooled connections keep the database file open after they are closed; clearing the pools
        // releases it before the files are read.
        SqliteConnection.ClearAllPools();
        // The pattern also picks up side files that SQLite keeps next to the database, such as a
        // write-ahead log.
        foreach (string file in Directory.GetFiles(_backEnd.DataDir, "ops.db*"))
        {
            // Latin-1 turns each byte into one character, so ASCII text can be found inside a
            // binary file. The feedback message is not looked for here, as the database is where
            // it belongs.
            string bytes = Encoding.Latin1.GetString(File.ReadAllBytes(file));
            Assert.DoesNotContain(TestBackEnd.PASSWORD, bytes, StringComparison.Ordinal);
            Assert.DoesNotContain(basic, bytes, StringComparison.Ordinal);
            Assert.DoesNotContain("127.0.0.1", bytes, StringComparison.Ordinal);
        }
    }
}
