/*
 * Runs the back end against real HTTP requests and checks status codes, answer bodies and what the
 * store holds afterwards. xUnit builds a new instance of the class for each test case, so each
 * case has its own TestBackEnd and HttpClient, which Dispose releases. Registrations go through
 * Register, which adds the configured credentials, and UserId, which reads the answer; the tests
 * about credentials build their own request. Feedback and remote values are requested without an
 * Authorization header, so those tests also hold that both routes answer without one.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
namespace Timberline.OpsServer.Tests;

/// <summary>The local back end seen from a plain HTTP client, as an operator's tools would.</summary>
public sealed class OpsServerTests : IDisposable
{
    /// <summary>
    /// A registration that passes validation: the blank email is accepted, while one without an at
    /// sign is refused with code 5. Tests swap "aid-1" to get a second device.
    /// </summary>
    private const string DEVICE = "{\"m_platform\":2,\"email\":\"\",\"fb_id\":\"\",\"phone_number\":\"\",\"project_id\":\"TGS\",\"ios_idfa\":\"\",\"ios_idfv\":\"\",\"android_advertising_id\":\"aid-1\"}";

    private readonly TestBackEnd _backEnd = new();
    private readonly HttpClient _http = new();

    public void Dispose()
    {
        // The client goes first, which closes its pooled connections before the back end is
        // disposed.
        _http.Dispose();
        _backEnd.Dispose();
    }

    [Fact]
    public async Task OneAdvertisingIdKeepsOneUserId()
    {
        string first = UserId(await Register(DEVICE));
        string again = UserId(await Register(DEVICE));
        // Only the advertising id differs here, so three registrations must leave two users: the
        // repeat adds none and the changed id adds one.
        string other = UserId(await Register(DEVICE.Replace("aid-1", "aid-2", StringComparison.Ordinal)));

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Equal(2, _backEnd.Store.UserCount());
    }

    /// <summary>
    /// In order: no header at all, a wrong password, the right password under another name, and a
    /// text with no colon to split name from password.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("timberline:wrong")]
    [InlineData("someone:" + TestBackEnd.PASSWORD)]
    [InlineData("timberline")]
    public async Task AnythingButTheConfiguredCredentialsIs401(string? credentials)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _backEnd.BaseUrl + "api/users") { Content = Json(DEVICE) };
        if (credentials != null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes(credentials)));
        }

        using HttpResponseMessage response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // The body is a valid device, so an empty store shows that the refusal came before
        // anything was saved.
        Assert.Equal(0, _backEnd.Store.UserCount());
    }

    [Fact]
    public async Task AMalformedAuthorizationHeaderIs401()
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _backEnd.BaseUrl + "api/users") { Content = Json(DEVICE) };
        // The header is sent as written. An exclamation mark is outside the Base64 alphabet, so
        // decoding fails, and that must end in a 401, not a server error.
        request.Headers.TryAddWithoutValidation("Authorization", "Basic !!!not-base64");

        using HttpResponseMessage response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
    }

    /// <summary>
    /// Each case breaks one rule and expects its code. A platform that is absent and one that is
    /// unknown (7) both give 2, an empty advertising id counts as a missing one, and a project_id
    /// of the wrong JSON type (5) counts as missing too.
    /// </summary>
    [Theory]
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

        // Refusals of this kind travel with status 200, so a client learns of them only from
        // "success" and "err" in the body.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using JsonDocument answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.False(answer.RootElement.GetProperty("success").GetBoolean());
        Assert.Equal(code, answer.RootElement.GetProperty("err").GetProperty("err_code").GetInt32());
        Assert.Equal(message, answer.RootElement.GetProperty("err").GetProperty("message").GetString());
        Assert.Equal(0, _backEnd.Store.UserCount());
    }

    /// <summary>
    /// Text that doesn't parse, or whose root is an array or a string, gets a 400; an object with
    /// bad fields gets a 200 with an error object instead. The empty body belongs to the latter
    /// group, with code 1.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    public async Task ABodyThatIsNoJsonObjectIsABadRequest(string body)
    {
        using HttpResponseMessage response = await Register(body);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// The characters are ASCII, one byte each: the first body is 8 bytes over the cap because of
    /// its JSON wrapping, the second exactly 1 byte over, the smallest size that must be refused.
    /// </summary>
    [Fact]
    public async Task AnOversizedBodyIsRefused()
    {
        using HttpResponseMessage users = await Register("{\"x\":\"" + new string('a', OpsServerApp.MAX_BODY_BYTES) + "\"}");
        using HttpResponseMessage feedback = await _http.PostAsync(_backEnd.BaseUrl + "api/feedback", Json(new string('b', OpsServerApp.MAX_BODY_BYTES + 1)));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, users.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, feedback.StatusCode);
        Assert.Empty(_backEnd.Store.Feedback());
    }

    [Fact]
    public async Task FeedbackIsStoredAsItCame()
    {
        // The quotes, the semicolons and the two-byte "ö" must come back unchanged, which fails if
        // the text is spliced into SQL or decoded with the wrong charset.
        const string text = "{\"text\":\"Schön; DROP TABLE feedback; --\"}";

        using HttpResponseMessage response = await _http.PostAsync(_backEnd.BaseUrl + "api/feedback", Json(text));
        using HttpResponseMessage empty = await _http.PostAsync(_backEnd.BaseUrl + "api/feedback", Json(string.Empty));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, empty.StatusCode);
        // Comparing with a list of one also shows that the empty post stored nothing.
        Assert.Equal([text], _backEnd.Store.Feedback());
    }

    [Fact]
    public async Task TheRemoteValuesAreServedWithTheirTimeOfChange()
    {
        string path = _backEnd.Options.RemoteValuesPath;
        // The comment and the trailing comma are not strict JSON; the server has to accept both in
        // this file, yet serve a document that a strict parser reads.
        File.WriteAllText(path, "{\n  // the operator's note\n  \"ad_interval\": 45,\n  \"game_config\": \"{\\\"BoardSize\\\":9}\",\n  \"show_rating\": true,\n}\n");
        var changed = new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        // Set after the write, which would otherwise replace it with the current time. The value
        // has whole seconds because the Last-Modified header carries nothing finer.
        File.SetLastWriteTimeUtc(path, changed);

        using HttpResponseMessage response = await _http.GetAsync(_backEnd.BaseUrl + "api/remote-values");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(changed, response.Content.Headers.LastModified?.UtcDateTime);
        using JsonDocument document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(new DateTimeOffset(changed).ToUnixTimeSeconds(), document.RootElement.GetProperty("updated").GetInt64());
        JsonElement values = document.RootElement.GetProperty("values");
        Assert.Equal(45, values.GetProperty("ad_interval").GetInt32());
        // The nested record stays a string and is not unfolded into an object.
        Assert.Equal("{\"BoardSize\":9}", values.GetProperty("game_config").GetString());
        Assert.True(values.GetProperty("show_rating").GetBoolean());
    }

    [Fact]
    public async Task AFreshServerServesAnEmptyDocument()
    {
        // No values file is written in this test, and GetStringAsync throws on an error status, so
        // this also asserts success.
        string text = await _http.GetStringAsync(_backEnd.BaseUrl + "api/remote-values");

        using JsonDocument document = JsonDocument.Parse(text);
        Assert.Empty(document.RootElement.GetProperty("values").EnumerateObject());
    }

    /// <summary>
    /// The cases are a document cut short, a root that is no object, and a value that is an array.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"a\": [1] }")]
    public async Task ABrokenRemoteValuesFileIsNeverServedAsAnEmptyDocument(string content)
    {
        File.WriteAllText(_backEnd.Options.RemoteValuesPath, content);

        using HttpResponseMessage first = await _http.GetAsync(_backEnd.BaseUrl + "api/remote-values");

        // With no good version read yet there is nothing to fall back on, hence a 503 and not an
        // empty document.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, first.StatusCode);

        File.WriteAllText(_backEnd.Options.RemoteValuesPath, "{ \"ad_interval\": 45 }");
        Assert.Contains("45", await _http.GetStringAsync(_backEnd.BaseUrl + "api/remote-values"), StringComparison.Ordinal);
        // The added space leaves the text just as broken but different from the first broken
        // version. This time a good version has been served, so that one must stay.
        File.WriteAllText(_backEnd.Options.RemoteValuesPath, content + " ");

        string kept = await _http.GetStringAsync(_backEnd.BaseUrl + "api/remote-values");

        Assert.Contains("45", kept, StringComparison.Ordinal);
        Assert.Contains("last good version is served", _backEnd.Log.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ItWillNotStartWithoutCredentials()
    {
        // The user name is given, so the empty password alone must make Build throw. Port 0 would
        // let the system pick a free port.
        var options = new OpsServerOptions { Urls = "http://127.0.0.1:0", DataDir = _backEnd.DataDir, UserName = "timberline", Password = string.Empty };

        Assert.Throws<InvalidOperationException>(() => OpsServerApp.Build([], options));
    }

    [Fact]
    public void ThePasswordIsNotPartOfTheOptionsText()
    {
        // Options written to a log must not reveal the password, which a ToString listing every
        // property would do.
        Assert.DoesNotContain(TestBackEnd.PASSWORD, _backEnd.Options.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ByDefaultItListensOnLoopbackOnly()
    {
        Assert.Equal("http://127.0.0.1:5280", new OpsServerOptions().Urls);
    }

    /// <summary>
    /// Posts the body with valid credentials. The caller owns the response, whose content SendAsync
    /// has already buffered. Awaiting here, not handing back the task, keeps the request from being
    /// disposed before it is sent.
    /// </summary>
    private async Task<HttpResponseMessage> Register(string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _backEnd.BaseUrl + "api/users") { Content = Json(body) };
        request.Headers.Authorization = new AuthenticationHeaderValue(
            "Basic",
            Convert.ToBase64String(Encoding.Latin1.GetBytes(TestBackEnd.USER_NAME + ":" + TestBackEnd.PASSWORD)));
        return await _http.SendAsync(request);
    }

    /// <summary>
    /// Fails the test unless the registration succeeded, and disposes the response, so callers
    /// can't use it afterwards. The blocking read is short because the content is already in
    /// memory.
    /// </summary>
    private static string UserId(HttpResponseMessage response)
    {
        using (response)
        {
            using JsonDocument answer = JsonDocument.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
            Assert.True(answer.RootElement.GetProperty("success").GetBoolean());
            return answer.RootElement.GetProperty("result").GetProperty("tessra_id").GetString()!;
        }
    }

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");
}
