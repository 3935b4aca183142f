/*
 * Checks the HTTP behaviour of user registration, feedback, remote values and event batches,
 * whatever store lies beneath. A subclass supplies the store through Start, and inherits the
 * tests. xUnit makes a new instance for each test case, so each case gets its own back end,
 * started when BackEnd is first read and released in Dispose. A test that needs other options
 * calls Start itself and disposes the result. Many tests look at both the response and the store,
 * to show that a refused request left nothing behind.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
namespace Timberline.OpsServer.Tests;

/// <summary>The game's endpoints seen from a plain HTTP client, as the game and an operator's tools see them, on each store.</summary>
public abstract class GameEndpointsContract : IDisposable
{
    /// <summary>
    /// A complete body that registration accepts. The advertising id "aid-1" occurs once, so a test
    /// can replace it to get a different device.
    /// </summary>
    private const string DEVICE = "{\"m_platform\":2,\"email\":\"\",\"fb_id\":\"\",\"phone_number\":\"\",\"project_id\":\"TGS\",\"ios_idfa\":\"\",\"ios_idfv\":\"\",\"android_advertising_id\":\"aid-1\"}";

    private readonly HttpClient _http = new();
    /// <summary>
    /// Null until a test reads BackEnd, so Dispose does not start a server merely to stop it.
    /// </summary>
    private TestBackEnd? _started;

    private TestBackEnd BackEnd => _started ??= Start(o => o);

    /// <summary>
    /// An override that removes the store's data must call this first, so the back end is disposed
    /// before its data goes.
    /// </summary>
    public virtual void Dispose()
    {
        _http.Dispose();
        _started?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A back end on this class's store, with the options changed by <paramref name="configure"/>.</summary>
    protected abstract TestBackEnd Start(Func<OpsServerOptions, OpsServerOptions> configure);

    /// <summary>
    /// Three registrations, two with the same advertising id, must leave two users; the third body
    /// differs from the others in that id only.
    /// </summary>
    [SkippableFact]
    public async Task OneAdvertisingIdKeepsOneUserId()
    {
        string first = UserId(await Register(DEVICE));
        string again = UserId(await Register(DEVICE));
        string other = UserId(await Register(DEVICE.Replace("aid-1", "aid-2", StringComparison.Ordinal)));

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Equal(2, BackEnd.Store.UserCount());
    }

    /// <summary>
    /// The cases are no header, a wrong password, a wrong user name with the right password, and a
    /// text without the colon that separates the two.
    /// </summary>
    [SkippableTheory]
    [InlineData(null)]
    [InlineData("timberline:wrong")]
    [InlineData("someone:" + TestBackEnd.PASSWORD)]
    [InlineData("timberline")]
    public async Task AnythingButTheConfiguredCredentialsIs401(string? credentials)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, BackEnd.BaseUrl + "api/users") { Content = Json(DEVICE) };
        if (credentials != null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes(credentials)));
        }

        using HttpResponseMessage response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // The body is a valid one, so a user in the store would mean that it was handled despite
        // the 401.
        Assert.Equal(0, BackEnd.Store.UserCount());
    }

    [SkippableFact]
    public async Task AMalformedAuthorizationHeaderIs401()
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, BackEnd.BaseUrl + "api/users") { Content = Json(DEVICE) };
        // Added without validation, so the client sends the text as it stands; the part after
        // "Basic" does not decode as base64.
        request.Headers.TryAddWithoutValidation("Authorization", "Basic !!!not-base64");

        using HttpResponseMessage response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    /// <summary>
    /// A JSON object with a bad field is answered with HTTP 200, and the failure is told only in
    /// the body, by success and err. An empty advertising id counts as a missing one, a numeric
    /// project_id as a missing one, and an absent platform gets the same code as the unsupported 7.
    /// The email row is complete otherwise, so its code can come only from the missing at sign.
    /// </summary>
    [SkippableTheory]
    [InlineData("", 1, "BodyEmpty")]
    [InlineData("{\"m_platform\":2,\"android_advertising_id\":\"a\"}", 6, "MissingFirebaseId")]
    [InlineData("{\"m_platform\":2,\"project_id\":\"TGS\"}", 4, "AndroidMissingAID")]
    [InlineData("{\"m_platform\":2,\"project_id\":\"TGS\",\"android_advertising_id\":\"\"}", 4, "AndroidMissingAID")]
    [InlineData("{\"m_platform\":7,\"project_id\":\"TGS\",\"android_advertising_id\":\"a\"}", 2, "PlatformNotSupport")]
    [InlineData("{\"project_id\":\"TGS\",\"android_advertising_id\":\"a\"}", 2, "PlatformNotSupport")]
    [InlineData("{\"m_platform\":1,\"project_id\":\"TGS\"}", 3, "iOSMissingIDFAorIDFV")]
    [InlineData("{\"m_platform\":2,\"email\":\"no-at-sign\",\"project_id\":\"TGS\",\"android_advertising_id\":\"a\"}", 5, "EmailInvalid")]
    [InlineData("{\"m_platform\":2,\"project_id\":5,\"android_advertising_id\":\"a\"}", 6, "MissingFirebaseId")]
    public async Task ABodyLackingAFieldIsRefusedWithAnErrorObject(string body, int code, string message)
    {
        using HttpResponseMessage response = await Register(body);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using JsonDocument answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.False(answer.RootElement.GetProperty("success").GetBoolean());
        Assert.Equal(code, answer.RootElement.GetProperty("err").GetProperty("err_code").GetInt32());
        Assert.Equal(message, answer.RootElement.GetProperty("err").GetProperty("message").GetString());
        Assert.Equal(0, BackEnd.Store.UserCount());
    }

    /// <summary>
    /// Unlike an object with bad fields, these get a real 400. The last two are valid JSON, so
    /// parsing alone is not enough to be accepted.
    /// </summary>
    [SkippableTheory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    public async Task ABodyThatIsNoJsonObjectIsABadRequest(string body)
    {
        using HttpResponseMessage response = await Register(body);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// The wrapper around the a's adds 8 characters, so the first body is 8 bytes over the limit
    /// and the second is 1 byte over. Both are ASCII, where characters and bytes count the same.
    /// </summary>
    [SkippableFact]
    public async Task AnOversizedBodyIsRefused()
    {
        using HttpResponseMessage users = await Register("{\"x\":\"" + new string('a', OpsServerApp.MAX_BODY_BYTES) + "\"}");
        using HttpResponseMessage feedback = await _http.PostAsync(BackEnd.BaseUrl + "api/feedback", Json(new string('b', OpsServerApp.MAX_BODY_BYTES + 1)));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, users.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, feedback.StatusCode);
        Assert.Empty(BackEnd.Store.Feedback());
    }

    [SkippableFact]
    public async Task FeedbackIsStoredAsItCame()
    {
        // Holds a non-ASCII letter, quotes and SQL, so an encoding slip or text pasted into a
        // statement would show up in the comparison below.
        const string text = "{\"text\":\"Schön; DROP TABLE feedback; --\"}";

        using HttpResponseMessage response = await _http.PostAsync(BackEnd.BaseUrl + "api/feedback", Json(text));
        using HttpResponseMessage empty = await _http.PostAsync(BackEnd.BaseUrl + "api/feedback", Json(string.Empty));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, empty.StatusCode);
        // Exactly one entry, which also shows that the refused empty body was not stored.
        Assert.Equal([text], BackEnd.Store.Feedback());
    }

    [SkippableFact]
    public async Task TheRemoteValuesAreServedWithTheirTimeOfChange()
    {
        string path = BackEnd.Options.RemoteValuesPath;
        // The file has a comment and a trailing comma, which strict JSON forbids, so the server
        // must read it leniently. The game_config value is a string that holds JSON, and must be
        // served as a string, not as an object.
        File.WriteAllText(path, "{\n  // the operator's note\n  \"ad_interval\": 45,\n  \"game_config\": \"{\\\"BoardSize\\\":9}\",\n  \"show_rating\": true,\n}\n");
        var changed = new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        // Set after the write, because writing the file would change its time again. The time is
        // in whole seconds, as Last-Modified and Unix seconds carry no fraction.
        File.SetLastWriteTimeUtc(path, changed);

        using HttpResponseMessage response = await _http.GetAsync(BackEnd.BaseUrl + "api/remote-values");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(changed, response.Content.Headers.LastModified?.UtcDateTime);
        using JsonDocument document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(new DateTimeOffset(changed).ToUnixTimeSeconds(), document.RootElement.GetProperty("updated").GetInt64());
        JsonElement values = document.RootElement.GetProperty("values");
        Assert.Equal(45, values.GetProperty("ad_interval").GetInt32());
        Assert.Equal("{\"BoardSize\":9}", values.GetProperty("game_config").GetString());
        Assert.True(values.GetProperty("show_rating").GetBoolean());
    }

    [SkippableFact]
    public async Task AFreshServerServesAnEmptyDocument()
    {
        // No values file is written here first. GetStringAsync throws on an error status, so this
        // also requires success.
        string text = await _http.GetStringAsync(BackEnd.BaseUrl + "api/remote-values");

        using JsonDocument document = JsonDocument.Parse(text);
        Assert.Empty(document.RootElement.GetProperty("values").EnumerateObject());
    }

    /// <summary>
    /// The contents are a cut-off object, a document that is no object, and an object with an array
    /// as a value. The order of steps matters: with no good version read yet the answer is 503,
    /// then a good file is served, and only after that can a broken one fall back to it.
    /// </summary>
    [SkippableTheory]
    [InlineData("{ \"a\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"a\": [1] }")]
    public async Task ABrokenRemoteValuesFileIsNeverServedAsAnEmptyDocument(string content)
    {
        File.WriteAllText(BackEnd.Options.RemoteValuesPath, content);

        using HttpResponseMessage first = await _http.GetAsync(BackEnd.BaseUrl + "api/remote-values");

        Assert.Equal(HttpStatusCode.ServiceUnavailable, first.StatusCode);

        File.WriteAllText(BackEnd.Options.RemoteValuesPath, "{ \"ad_interval\": 45 }");
        // This request is needed, not just a check: it makes the server read the good version that
        // it must keep later.
        Assert.Contains("45", await _http.GetStringAsync(BackEnd.BaseUrl + "api/remote-values"), StringComparison.Ordinal);
        // The added space makes this text differ from the broken content written at the start.
        File.WriteAllText(BackEnd.Options.RemoteValuesPath, content + " ");

        string kept = await _http.GetStringAsync(BackEnd.BaseUrl + "api/remote-values");

        Assert.Contains("45", kept, StringComparison.Ordinal);
        Assert.Contains("last good version is served", BackEnd.Log.Text, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void ItWillNotStartWithoutCredentials()
    {
        // Everything but the password is filled in, so the refusal comes from the empty password.
        // BackEnd is read only for a data directory.
        var options = new OpsServerOptions { Urls = "http://127.0.0.1:0", DataDir = BackEnd.DataDir, UserName = "timberline", Password = string.Empty };

        // The refusal must come from Build, before anything is run.
        Assert.Throws<Hosting.StartRefusedException>(() => OpsServerApp.Build([], options));
    }

    [SkippableFact]
    public void ThePasswordIsNotPartOfTheOptionsText()
    {
        // A record's generated ToString prints its public properties, so a secret among them would
        // end up wherever the options are printed or logged.
        Assert.DoesNotContain(TestBackEnd.PASSWORD, BackEnd.Options.ToString(), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void ByDefaultItListensOnLoopbackOnly()
    {
        Assert.Equal("http://127.0.0.1:5280", new OpsServerOptions().Urls);
    }

    /// <summary>
    /// Events are recognised by their ids: the same text sent twice stores 2 with 0 duplicates,
    /// then 0 with 2 duplicates. A repeat is answered with 200, not an error, so a client can
    /// resend a batch when it is unsure whether it arrived.
    /// </summary>
    [SkippableFact]
    public async Task ABatchIsStoredOnceHoweverOftenItComes()
    {
        string batch = EventBatchFixture.Batch("install-1", ("e-1", EventBatchFixture.GameOver(10, 5)), ("e-2", EventBatchFixture.GameOver(20, 6)));

        JsonElement first = await Answer(await _http.SendAsync(BackEnd.Post("api/events", batch)));
        JsonElement again = await Answer(await _http.SendAsync(BackEnd.Post("api/events", batch)));

        Assert.Equal((2, 0), (first.GetProperty("stored").GetInt32(), first.GetProperty("duplicates").GetInt32()));
        Assert.Equal((0, 2), (again.GetProperty("stored").GetInt32(), again.GetProperty("duplicates").GetInt32()));
        Assert.Equal(2, BackEnd.Store.EventCount());
    }

    /// <summary>
    /// The rows are, in order: a good event beside one with a bad id, an id of 65 characters, the
    /// sdk "ads", a line with only its op, an empty install, events that are no array, a body that
    /// is no object, and 501 events. Only the last, being too many, gets 413 instead of 400.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> RefusedBatches => new()
    {
        { "{\"install\":\"i\",\"app_version\":\"1\",\"platform\":\"linux\",\"events\":[" + Event("ok") + "," + Event("not ok!") + "]}", HttpStatusCode.BadRequest },
        { "{\"install\":\"i\",\"app_version\":\"1\",\"platform\":\"linux\",\"events\":[" + Event(new string('a', 65)) + "]}", HttpStatusCode.BadRequest },
        { "{\"install\":\"i\",\"app_version\":\"1\",\"platform\":\"linux\",\"events\":[" + Event("ok").Replace("analytics", "ads", StringComparison.Ordinal) + "]}", HttpStatusCode.BadRequest },
        { "{\"install\":\"i\",\"app_version\":\"1\",\"platform\":\"linux\",\"events\":[{\"id\":\"a\",\"sdk\":\"analytics\",\"line\":{\"op\":\"log_event\"}}]}", HttpStatusCode.BadRequest },
        { "{\"install\":\"\",\"app_version\":\"1\",\"platform\":\"linux\",\"events\":[]}", HttpStatusCode.BadRequest },
        { "{\"install\":\"i\",\"app_version\":\"1\",\"platform\":\"linux\",\"events\":{}}", HttpStatusCode.BadRequest },
        { "[]", HttpStatusCode.BadRequest },
        { "{\"install\":\"i\",\"app_version\":\"1\",\"platform\":\"linux\",\"events\":[" + string.Join(",", Enumerable.Range(0, 501).Select(i => Event("e" + i))) + "]}", HttpStatusCode.RequestEntityTooLarge },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedBatches))]
    public async Task AMalformedBatchIsRefusedWhole(string body, HttpStatusCode status)
    {
        using HttpResponseMessage response = await _http.SendAsync(BackEnd.Post("api/events", body));

        Assert.Equal(status, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        // In the first row the event "ok" is valid by itself, so a count of 0 shows that one bad
        // event keeps out the whole batch.
        Assert.Equal(0, BackEnd.Store.EventCount());
    }

    /// <summary>
    /// The batch itself is well formed, so only the missing credentials can cause the 401.
    /// </summary>
    [SkippableFact]
    public async Task EventsNeedTheGamesCredentials()
    {
        using HttpResponseMessage response = await _http.SendAsync(BackEnd.Post("api/events", EventBatchFixture.Batch("i", ("a", EventBatchFixture.GameOver(1, 1))), authorized: false));

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Equal(0, BackEnd.Store.EventCount());
    }

    [SkippableFact]
    public async Task ABusyClientIsToldWhenToComeBack()
    {
        using TestBackEnd strict = Start(o => o with { RequestBurst = 5, RequestsPerMinute = 60 });
        var statuses = new List<HttpResponseMessage>();
        // Eight requests against a burst of 5: with no refill in between, 5 pass and 3 are
        // refused. Each has its own event id, so none is a duplicate.
        for (int i = 0; i < 8; i++)
        {
            statuses.Add(await _http.SendAsync(strict.Post("api/events", EventBatchFixture.Batch("i", ("a" + i, EventBatchFixture.GameOver(1, 1))))));
        }

        // The bucket refills one request a second, so a slow machine may see one or two more through.
        Assert.InRange(statuses.Count(r => r.StatusCode == HttpStatusCode.OK), 5, 7);
        // At most 7 of the 8 passed, so there is a refused one to look at.
        HttpResponseMessage refused = statuses.First(r => r.StatusCode == HttpStatusCode.TooManyRequests);
        Assert.NotNull(refused.Headers.RetryAfter);
        Assert.Equal("application/problem+json", refused.Content.Headers.ContentType?.MediaType);
        statuses.ForEach(r => r.Dispose());
    }

    [SkippableFact]
    public async Task UnchangedRemoteValuesAreNotSentAgain()
    {
        File.WriteAllText(BackEnd.Options.RemoteValuesPath, "{ \"ad_interval\": 45 }");
        using HttpResponseMessage first = await _http.GetAsync(BackEnd.BaseUrl + "api/remote-values");
        using var conditional = new HttpRequestMessage(HttpMethod.Get, BackEnd.BaseUrl + "api/remote-values");
        // Sending the tag back asks for the document only if it has changed since the first
        // answer.
        conditional.Headers.IfNoneMatch.Add(first.Headers.ETag!);

        using HttpResponseMessage unchanged = await _http.SendAsync(conditional);
        // The new text is as long as the old, so a tag made from the length alone would miss the
        // change.
        File.WriteAllText(BackEnd.Options.RemoteValuesPath, "{ \"ad_interval\": 46 }");
        // A request message can be sent only once, so the second check needs a new one with the
        // same old tag.
        using var after = new HttpRequestMessage(HttpMethod.Get, BackEnd.BaseUrl + "api/remote-values");
        after.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        using HttpResponseMessage changed = await _http.SendAsync(after);

        Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(first.Headers.ETag, changed.Headers.ETag);
        Assert.Contains("46", await changed.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// One valid event as JSON text. The id is serialized, not pasted in, so an odd id still gives
    /// well-formed JSON and a refusal is about the id.
    /// </summary>
    private static string Event(string id) =>
        "{\"id\":" + JsonSerializer.Serialize(id) + ",\"sdk\":\"analytics\",\"line\":{\"time\":\"2026-03-01T10:00:00.000Z\",\"op\":\"log_event\",\"name\":\"x\",\"params\":{}}}";

    /// <summary>
    /// Requires a 200 and disposes the response, so the caller must not use it afterwards.
    /// </summary>
    private static async Task<JsonElement> Answer(HttpResponseMessage response)
    {
        using (response)
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            using JsonDocument document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            // Cloned because the element would otherwise be unusable once its document is disposed
            // on return.
            return document.RootElement.Clone();
        }
    }

    /// <summary>
    /// Posts to api/users with the right credentials, so a refusal is about the body. The status is
    /// left unchecked, and the caller disposes the response.
    /// </summary>
    private async Task<HttpResponseMessage> Register(string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, BackEnd.BaseUrl + "api/users") { Content = Json(body) };
        request.Headers.Authorization = new AuthenticationHeaderValue(
            "Basic",
            Convert.ToBase64String(Encoding.Latin1.GetBytes(TestBackEnd.USER_NAME + ":" + TestBackEnd.PASSWORD)));
        return await _http.SendAsync(request);
    }

    /// <summary>
    /// Takes over the response and disposes it. Blocking on the read is harmless here, as SendAsync
    /// by default returns only after the whole body is buffered.
    /// </summary>
    private static string UserId(HttpResponseMessage response)
    {
        using (response)
        {
            using JsonDocument answer = JsonDocument.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
            // Checked first, since a refused registration also comes with status 200 and would
            // have no result to read.
            Assert.True(answer.RootElement.GetProperty("success").GetBoolean());
            return answer.RootElement.GetProperty("result").GetProperty("tessra_id").GetString()!;
        }
    }

    /// <summary>
    /// Encodes as UTF-8 and names that charset in the content type.
    /// </summary>
    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");
}
