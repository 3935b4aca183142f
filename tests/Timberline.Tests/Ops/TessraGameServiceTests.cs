using System.Text;
using Microsoft.AspNetCore.Http;
using Tessra.GameOps;
using Timberline.OpsServer;
using static Tessra.GameOps.TessraGameService;

namespace Timberline.Tests.Ops;

/// <summary>Registration against the real local back end (and a few scripted servers for the faults it never makes).</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class TessraGameServiceTests : IDisposable
{
    private const string USERS_API = "api/users";
    private const int ONE_DAY = 86400;

    private OpsTestHost _ops = new();
    private readonly LogCapture _log = Log.Capture();
    private readonly List<string> _successes = [];
    private readonly List<string> _ignored = [];
    private readonly List<(ErrorCode Code, string Message)> _failures = [];

    public void Dispose()
    {
        _log.Dispose();
        _ops.Dispose();
    }

    [Fact]
    public void ARegistrationStoresTheUserIdTheBackEndGives()
    {
        using var backEnd = new OpsBackEnd();
        TessraGameService service = Create(backEnd.BaseUrl);

        service.RegisterUser();
        _ops.PumpUntil(() => _successes.Count > 0);

        string userId = Assert.Single(_successes);
        Assert.StartsWith("tgs_", userId, StringComparison.Ordinal);
        Assert.Equal(userId, _ops.Settings.GetString(KEY_USER_ID));
        Assert.Equal(UnixNow(), _ops.Settings.GetFloat(KEY_LAST_SUCCESS_TIME), 1e-3f);
        Assert.Equal(1, backEnd.Hits(OpsServerApp.USERS_PATH));
        Assert.Equal(1, backEnd.Store.UserCount());
        Assert.True(_log.Contains($"{LOG_TAG}Success with tessra id: {userId}"));
        Assert.Empty(_failures);
        Assert.False(service.IsRegistering);
    }

    [Fact]
    public void ARecentSuccessSkipsTheRequestUntilTheIntervalHasPassed()
    {
        using var backEnd = new OpsBackEnd();
        TessraGameService service = Create(backEnd.BaseUrl, timeToNextRegister: ONE_DAY);
        service.RegisterUser();
        _ops.PumpUntil(() => _successes.Count == 1);

        _ops.Clock.Advance(TimeSpan.FromHours(1));
        service.RegisterUser();

        Assert.Equal([_successes[0]], _ignored);
        Assert.False(service.IsRegistering);
        _ops.Pump(10);
        Assert.Equal(1, backEnd.Hits(OpsServerApp.USERS_PATH));

        _ops.Clock.Advance(TimeSpan.FromDays(1));
        service.RegisterUser();
        _ops.PumpUntil(() => _successes.Count == 2);

        Assert.Equal(2, backEnd.Hits(OpsServerApp.USERS_PATH));
        Assert.Equal(_successes[0], _successes[1]);
        Assert.Equal(1, backEnd.Store.UserCount());
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void AStoredSuccessTimeThatIsNoTimeCountsAsNone(float stored)
    {
        using var backEnd = new OpsBackEnd();
        _ops.Settings.SetFloat(KEY_LAST_SUCCESS_TIME, stored);
        _ops.Settings.SetString(KEY_USER_ID, "tgs_old");
        TessraGameService service = Create(backEnd.BaseUrl);

        service.RegisterUser();
        _ops.PumpUntil(() => _successes.Count > 0);

        Assert.Empty(_ignored);
        Assert.Equal(1, backEnd.Hits(OpsServerApp.USERS_PATH));
    }

    // Followed, a 307 from this machine sent the Basic authorization in clear to whatever host it named.
    [Theory]
    [MemberData(nameof(ScriptedServer.RedirectStatuses), MemberType = typeof(ScriptedServer))]
    public void ARedirectFailsTheRegistrationAndTakesTheCredentialsNowhere(int status)
    {
        using var elsewhere = ScriptedServer.Answering(200, "{\"success\":true,\"result\":{\"tessra_id\":\"tgs_elsewhere\"}}");
        using var server = ScriptedServer.Redirecting(status, elsewhere.BaseUrl + USERS_API);
        TessraGameService service = Create(server.BaseUrl, maxRetryCount: 1);

        service.RegisterUser();
        _ops.PumpUntil(() => _failures.Count > 0);

        Assert.Empty(_successes);
        Assert.Equal(0, elsewhere.Hits);
        Assert.Equal(2, server.Hits);
        Assert.Equal(ErrorCode.HttpError, _failures[0].Code);
        Assert.False(_ops.Settings.HasKey(KEY_USER_ID));
    }

    // A server on this machine copies the header back: in base64url in its status line, wrapped Base64 in its body.
    [Fact]
    public void AnAnswerThatCopiesTheHeaderBackIsReportedWithoutIt()
    {
        string? header = null;
        using var server = new ScriptedServer(async context =>
        {
            header = context.Request.Headers.Authorization.ToString();
            string encoded = Convert.ToBase64String(Encoding.UTF8.GetBytes(header)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            context.Response.StatusCode = 401;
            context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpResponseFeature>()!.ReasonPhrase = "Bad " + encoded;
            await context.Response.WriteAsync(Convert.ToBase64String(Encoding.UTF8.GetBytes("AUTHORIZATION: " + header), Base64FormattingOptions.InsertLineBreaks));
        });
        TessraGameService service = Create(server.BaseUrl, maxRetryCount: 0);

        service.RegisterUser();
        _ops.PumpUntil(() => _failures.Count > 0);

        var scanner = new Reliability.SecretScanner(PASSWORD, header!, $"{OpsBackEnd.USER_NAME}:{PASSWORD}");
        Assert.Contains("401", _failures[0].Message, StringComparison.Ordinal);
        Assert.Empty(_failures.SelectMany(f => scanner.Find(f.Message)));
        Assert.Empty(_log.Entries.SelectMany(e => scanner.Find(e.Message)));
    }

    [Fact]
    public void ACallDuringARegistrationDoesNothing()
    {
        using var backEnd = new OpsBackEnd();
        TessraGameService service = Create(backEnd.BaseUrl);

        service.RegisterUser();
        service.RegisterUser();
        _ops.Pump(1);
        service.RegisterUser();
        _ops.PumpUntil(() => _successes.Count > 0);
        _ops.Pump(10);

        Assert.Equal(1, backEnd.Hits(OpsServerApp.USERS_PATH));
        Assert.Single(_successes);
    }

    [Fact]
    public void TheRequestIsTheBodyAndHeadersTheServiceExpects()
    {
        string? body = null;
        string? authorization = null;
        string? contentType = null;
        using var server = new ScriptedServer(async context =>
        {
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            body = await reader.ReadToEndAsync();
            authorization = context.Request.Headers.Authorization;
            contentType = context.Request.ContentType;
            await context.Response.WriteAsync("{\"success\":true,\"result\":{\"tessra_id\":\"u-1\"}}");
        });
        TessraGameService service = Create(server.BaseUrl, username: "ops", password: "pässword");

        service.RegisterUser();
        _ops.PumpUntil(() => _successes.Count > 0);

        string advertisingId = _ops.Host.Services.Device.AdvertisingId;
        Assert.Equal(
            "{\"m_platform\":2,\"email\":\"\",\"fb_id\":\"\",\"phone_number\":\"\",\"project_id\":\"TGS\",\"ios_idfa\":\"\",\"ios_idfv\":\"\",\"android_advertising_id\":\"" + advertisingId + "\"}",
            body);
        Assert.Equal("Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes("ops:pässword")), authorization);
        Assert.StartsWith("application/json", contentType, StringComparison.Ordinal);
        Assert.Equal("u-1", _ops.Settings.GetString(KEY_USER_ID));
    }

    [Fact]
    public void AWrongPasswordMeets401AndTheRetriesThenGivesUp()
    {
        using var backEnd = new OpsBackEnd();
        TessraGameService service = Create(backEnd.BaseUrl, password: "not-the-password", maxRetryCount: 2);

        service.RegisterUser();
        _ops.PumpUntil(() => _failures.Count > 0);

        Assert.Equal(3, backEnd.Hits(OpsServerApp.USERS_PATH));
        Assert.Equal(0, backEnd.Store.UserCount());
        (ErrorCode code, string message) = Assert.Single(_failures);
        Assert.Equal(ErrorCode.HttpError, code);
        Assert.Contains("401", message, StringComparison.Ordinal);
        Assert.True(_log.Contains($"{LOG_TAG}No more chances to retry!"));
        Assert.False(_ops.Settings.HasKey(KEY_USER_ID));
        AssertNoCredentialInLog("not-the-password");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void AnAlwaysFailingServerGetsOneRequestMoreThanTheRetries(int maxRetryCount)
    {
        using var server = ScriptedServer.Answering(500, "{\"success\":true}");
        TessraGameService service = Create(server.BaseUrl, maxRetryCount: maxRetryCount);

        service.RegisterUser();
        _ops.PumpUntil(() => _failures.Count > 0);
        _ops.PumpSeconds(10);

        Assert.Equal(maxRetryCount + 1, server.Hits);
        Assert.Single(_log.Warnings, w => w.Message == $"{LOG_TAG}No more chances to retry!");
        Assert.Equal(ErrorCode.HttpError, Assert.Single(_failures).Code);
        Assert.Equal(maxRetryCount, service.CurrentRetryCount);

        // The retries are spent until the next success; a resume still makes its one first attempt.
        service.RegisterUser();
        _ops.PumpUntil(() => _failures.Count > 1);
        Assert.Equal(maxRetryCount + 2, server.Hits);
    }

    [Fact]
    public void RetriesAreThreeSecondsApart()
    {
        using var server = ScriptedServer.Answering(503);
        TessraGameService service = Create(server.BaseUrl, maxRetryCount: 1);

        service.RegisterUser();
        _ops.PumpUntil(() => server.Hits == 1 && !service.IsRegistering);
        _ops.PumpSeconds(RETRY_DELAY_SECONDS - 0.1f);
        Assert.Equal(1, server.Hits);

        _ops.PumpSeconds(0.2f);
        _ops.PumpUntil(() => server.Hits == 2);
    }

    [Fact]
    public void ARefusedConnectionIsRetriedAsANetworkError()
    {
        using var server = ScriptedServer.Answering(200);
        string closed = server.BaseUrl;
        server.Dispose();
        TessraGameService service = Create(closed, maxRetryCount: 1);

        service.RegisterUser();
        _ops.PumpUntil(() => _failures.Count > 0);

        Assert.Equal(2, _ops.RequestsSent);
        (ErrorCode code, string message) = Assert.Single(_failures);
        Assert.Equal(ErrorCode.NetworkError, code);
        Assert.StartsWith("NetworkError_", message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASilentServerTimesOutAfterThirtySecondsAndIsRetried()
    {
        using var server = ScriptedServer.Silent();
        _ops.WaitForWire = false;
        TessraGameService service = Create(server.BaseUrl, maxRetryCount: 1);

        service.RegisterUser();
        AwaitArrival(server, 1);
        _ops.PumpSeconds(REQUEST_TIMEOUT_SECONDS - 1f);
        Assert.Empty(_log.Warnings);

        AwaitArrival(server, 2);
        _ops.PumpUntil(() => _failures.Count > 0, maxFrames: 60 * 60);

        Assert.Equal(2, server.Hits);
        Assert.Equal(2, _log.Warnings.Count(w => w.Message == $"{LOG_TAG} Register user has been timeout!"));
        Assert.Equal((ErrorCode.RequestTimeOut, "RequestTimeOut"), Assert.Single(_failures));
        _ops.PumpUntil(() => !service.IsRegistering, maxFrames: 60 * 5);
    }

    [Fact]
    public void ARefusalWithAnErrorObjectIsMissingSomeFieldsWithTheCodeAndMessage()
    {
        using var server = ScriptedServer.Answering(200, "{\"success\":false,\"err\":{\"err_code\":5,\"message\":\"EmailInvalid\"}}");
        TessraGameService service = Create(server.BaseUrl);

        service.RegisterUser();
        _ops.PumpUntil(() => _failures.Count > 0);

        Assert.Equal((ErrorCode.MissingSomeFields, "5_EmailInvalid"), Assert.Single(_failures));
        Assert.True(_log.Contains($"{LOG_TAG}Failed with error: EmailInvalid(5)!"));
        Assert.Equal(1, server.Hits);
    }

    [Fact]
    public void TheBackEndRefusesADeviceWithoutAnAdvertisingId()
    {
        using var backEnd = new OpsBackEnd();
        _ops.Dispose();
        _ops = new OpsTestHost(advertisingIdError: "Ad tracking is limited");
        TessraGameService service = Create(backEnd.BaseUrl);

        service.RegisterUser();
        _ops.PumpUntil(() => _failures.Count > 0);

        Assert.Equal((ErrorCode.MissingSomeFields, "4_AndroidMissingAID"), Assert.Single(_failures));
        Assert.Equal(1, backEnd.Hits(OpsServerApp.USERS_PATH));
    }

    public static TheoryData<string, ErrorCode?> Answers => new()
    {
        { "{\"success\":true,\"result\":{\"tessra_id\":\"abc\"}}", null },
        { "{\"success\":true,\"result\":{\"tessra_id\":\"abc\"},\"extra\":[1,2,{}]}", null },
        { "{\"success\":false}", ErrorCode.ParseJsonException },
        { "{\"success\":false,\"err\":{\"err_code\":6,\"message\":\"MissingFirebaseId\"}}", ErrorCode.MissingSomeFields },
        { "{\"success\":true}", ErrorCode.ParseJsonException },
        { "{\"success\":true,\"result\":{\"tessra_id\":\"\"}}", ErrorCode.ParseJsonException },
        { "{\"success\":\"yes\"}", ErrorCode.ParseJsonException },
        { "{\"success\":false,\"err\":{\"err_code\":99999999999,\"message\":\"x\"}}", ErrorCode.ParseJsonException },
        { "<html><body>502 Bad Gateway</body></html>", ErrorCode.ParseJsonException },
        { string.Empty, ErrorCode.ParseJsonException },
        { "null", ErrorCode.ParseJsonException },
        { "[]", ErrorCode.ParseJsonException },
        { new string('[', 5000), ErrorCode.ParseJsonException },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void AnswersAreReadAsSuccessRefusalOrUnreadable(string body, ErrorCode? expected)
    {
        TessraGameService service = Create("http://127.0.0.1:1/");

        service.HandleResponse(body);

        if (expected == null)
        {
            Assert.Single(_successes);
            Assert.Empty(_failures);
        }
        else
        {
            Assert.Empty(_successes);
            Assert.Equal(expected, Assert.Single(_failures).Code);
        }

        if (expected == ErrorCode.ParseJsonException)
        {
            Assert.Equal("ParseJsonException", _failures[0].Message);
            Assert.Contains(_log.Errors, e => e.Message == $"{LOG_TAG}TGS Parse Json Error: {body}");
            Assert.Contains(_log.Warnings, w => w.Message.StartsWith($"{LOG_TAG}JSON exception: ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void OfflineAtTheStartReportsNoInternetAndSendsNothing()
    {
        using var backEnd = new OpsBackEnd();
        _ops.Online = false;
        TessraGameService service = Create(backEnd.BaseUrl);

        service.RegisterUser();
        _ops.Pump(30);

        Assert.Equal((ErrorCode.NoInternet, "NoInternet"), Assert.Single(_failures));
        Assert.True(_log.Contains($"{LOG_TAG} No internet!"));
        Assert.Equal(0, _ops.RequestsSent);
    }

    [Theory]
    [InlineData("http://ops.example.com/")]
    [InlineData("http://10.0.0.5:5280/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("127.0.0.1:5280")]
    public void BasicAuthorizationIsNeverSentInClearBeyondThisMachine(string root)
    {
        TessraGameService service = Create(root);

        service.RegisterUser();
        _ops.Pump(30);

        Assert.Equal(0, _ops.RequestsSent);
        Assert.Equal(ErrorCode.NetworkError, Assert.Single(_failures).Code);
        Assert.Contains(_log.Errors, e => e.Message.Contains("Basic authorization goes only over https or to a loopback address", StringComparison.Ordinal));
        Assert.False(service.IsRegistering);
        AssertNoCredentialInLog(PASSWORD);
    }

    [Theory]
    [InlineData("https://ops.example.com/", true)]
    [InlineData("http://127.0.0.1:5280/", true)]
    [InlineData("http://127.8.0.1/", true)]
    [InlineData("http://localhost:5280/", true)]
    [InlineData("http://[::1]:5280/", true)]
    [InlineData("http://user:secret@ops.example.com/", false)]
    [InlineData("http://localhost.ops.example.com/", false)]
    public void OnlyHttpsOrLoopbackMayCarryCredentials(string url, bool allowed)
    {
        Assert.Equal(allowed, MayCarryCredentials(url, out string where));
        Assert.DoesNotContain("secret", where, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://h/", "api/users", "http://h/api/users")]
    [InlineData("http://h", "api/users", "http://h/api/users")]
    [InlineData("", "api/users", "api/users")]
    [InlineData("http://h/", "", "http://h/")]
    [InlineData("http://h/", "/api/users", "/api/users")]
    public void TheAddressIsTheRootJoinedWithTheUsersPath(string root, string users, string expected)
    {
        Assert.Equal(expected, JoinPath(root, users));
    }

    private const string PASSWORD = OpsBackEnd.PASSWORD;

    private TessraGameService Create(
        string root,
        string username = OpsBackEnd.USER_NAME,
        string password = PASSWORD,
        int maxRetryCount = 2,
        int timeToNextRegister = ONE_DAY)
    {
        var service = new TessraGameService("TGS", root, USERS_API, username, password, maxRetryCount, timeToNextRegister, _ops.App);
        service.OnRegisterSuccessEvent += _successes.Add;
        service.OnRegisterIgnoreByCache += _ignored.Add;
        service.OnRegisterFailedEvent += (code, message) => _failures.Add((code, message));
        return service;
    }

    // Game time runs far ahead of a loopback exchange here, so the arrival is awaited in real time.
    private void AwaitArrival(ScriptedServer server, int hits)
    {
        _ops.PumpUntil(() => _ops.RequestsSent == hits, maxFrames: 60 * 60);
        Assert.True(SpinWait.SpinUntil(() => server.Hits == hits, TimeSpan.FromSeconds(10)));
    }

    private long UnixNow() => (long)(_ops.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    private void AssertNoCredentialInLog(string password)
    {
        string[] secrets =
        [
            password,
            Convert.ToBase64String(Encoding.Latin1.GetBytes(OpsBackEnd.USER_NAME + ":" + password)),
            Convert.ToBase64String(Encoding.Latin1.GetBytes(password)),
        ];
        foreach (LogEntry entry in _log.Entries)
        {
            foreach (string secret in secrets)
            {
                Assert.DoesNotContain(secret, entry.Message, StringComparison.Ordinal);
            }
        }
    }
}
