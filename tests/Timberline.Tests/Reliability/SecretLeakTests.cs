/*
 * Plays a short game session against an in-process HTTP hook, then searches what it logged,
 * stored, reported and sent for the configured credentials. Runs pairs each registration answer
 * with ordinary and awkward credentials, and the one theory looks the answer up by its name. The
 * test first reads the credentials back through AppConfigs and builds a SecretScanner from them,
 * then lets registration finish on an OpsStage before it sends feedback, events and crash reports.
 * Scanning comes last, once that work has had time to run. The helpers at the end build the
 * answers that copy the request back in various encodings.
 */
using System.Net;
using System.Text;
using Tessra.GameOps;
using Timberline.Sdk.Analytics;
using Timberline.Tests.Ops;
using static Tessra.GameOps.TessraGameService;

namespace Timberline.Tests.Reliability;

/// <summary>
/// The game service's password and the SDK keys, from app_configs, never reach a log line, an analytics event, a
/// crash report or any file of the data folder, in clear or in any encoding (Base64 of either alphabet, padded or
/// not, wrapped over lines; URL-escaped), whatever the servers answer and however they copy the request back; and
/// the Basic authorization goes only where it may.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class SecretLeakTests
{
    private const string FEEDBACK = "{\"email\":\"a@b.c\",\"message\":\"Fun!\",\"version\":\"1.0\",\"date\":\"2026-03-05T10:00:00Z\"}";

    // Awkward but legal: a quote, a backslash, a plus, a slash and a letter outside ASCII, all of which JSON or
    // Base64 write differently.
    private const string AWKWARD_PASSWORD = "p+ss/w\u00f6rd\"\\1";
    private const string AWKWARD_SDK_KEY = "max<key>&+/=";

    /// <summary>
    /// Seconds allowed for a registration to succeed or fail: four rounds of a request timeout, a
    /// retry delay and one second of slack. It follows the service's own constants; a timeout of 10
    /// and a delay of 2 would give 4 * 13 = 52.
    /// </summary>
    private const float REGISTRATION_BOUND = 4 * (REQUEST_TIMEOUT_SECONDS + RETRY_DELAY_SECONDS + 1f);

    /// <summary>
    /// Each answer gives two cases, so a new dictionary entry is tested with both kinds of
    /// credentials. This has to stay a getter: an initializer here would run before the one of
    /// _registrations below and find it null.
    /// </summary>
    public static TheoryData<string, bool> Runs
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (string registration in _registrations.Keys)
            {
                data.Add(registration, false);
                data.Add(registration, true);
            }

            return data;
        }
    }

    // How the registration endpoint answers; some answers copy the request back, as debugging proxies do.
    private static readonly Dictionary<string, Func<HttpHookRequest, CancellationToken, HttpResponseMessage?>> _registrations = new()
    {
        ["success"] = (_, _) => HttpHook.Respond(200, TessraAppFixture.REGISTERED),
        ["a refusal"] = (_, _) => HttpHook.Respond(200, "{\"success\":false,\"err\":{\"err_code\":5,\"message\":\"Email invalid\"}}"),
        ["a refusal that echoes the request"] = (r, _) => HttpHook.Respond(200, "{\"success\":false,\"err\":{\"err_code\":401,\"message\":" + Quote("denied: " + Echo(r)) + "}}"),
        ["a page that echoes the request"] = (r, _) => HttpHook.Respond(200, "<html><pre>" + Echo(r) + "</pre></html>", "text/html"),
        ["401 that echoes the request"] = (r, _) => HttpHook.Respond(401, Echo(r), "text/plain"),
        ["401 whose status line echoes the header"] = (r, _) => new HttpResponseMessage(HttpStatusCode.Unauthorized) { ReasonPhrase = "Bad " + r.Header("Authorization") },
        ["401 whose status line echoes the header in Base64"] = (r, _) => Reason("Bad " + B64(r.Header("Authorization")!)),
        ["401 whose status line echoes the header in unpadded Base64"] = (r, _) => Reason("Bad " + B64(r.Header("Authorization")!).TrimEnd('=')),
        ["401 whose status line echoes the header in base64url"] = (r, _) => Reason("Bad " + UrlSafe(B64(r.Header("Authorization")!))),
        ["401 whose status line echoes the header URL-escaped"] = (r, _) => Reason("Bad " + Uri.EscapeDataString(r.Header("Authorization")!)),
        ["a refusal that echoes the request in wrapped Base64"] = (r, _) => HttpHook.Respond(200, "{\"success\":false,\"err\":{\"err_code\":401,\"message\":" + Quote(Wrapped(Echo(r))) + "}}"),
        ["a refusal that echoes the request in base64url"] = (r, _) => HttpHook.Respond(200, "{\"success\":false,\"err\":{\"err_code\":401,\"message\":" + Quote(UrlSafe(B64(Echo(r)))) + "}}"),
        ["a page that echoes the request URL-escaped"] = (r, _) => HttpHook.Respond(200, "<html>" + Uri.EscapeDataString(Echo(r)) + "</html>", "text/html"),
        ["a page that echoes the request in wrapped Base64"] = (r, _) => HttpHook.Respond(200, "<pre>" + Wrapped(Echo(r)) + "</pre>", "text/html"),
        ["500"] = (_, _) => HttpHook.Respond(500, "<html>oops</html>", "text/html"),
        ["refused"] = (_, _) => null,
        ["silent"] = (_, stop) => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(HostileStreams.Hanging(stop)) },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void NoCredentialLeavesTheGameInAnyForm(string registration, bool awkward)
    {
        string configs = TessraAppFixture.ShippedConfigs();
        if (awkward)
        {
            // The searched lines must match the shipped text exactly, because Replace leaves a
            // text unchanged when it finds nothing.
            configs = configs.Replace("tgs_password=local-password-placeholder", "tgs_password=" + AWKWARD_PASSWORD, StringComparison.Ordinal)
                .Replace("MAX_SDK_key=local-max-sdk-key-placeholder", "MAX_SDK_key=" + AWKWARD_SDK_KEY, StringComparison.Ordinal);
        }

        // Reading the same text that the stage gets makes the scanner look for the values as the
        // game's own reader returns them, after any parsing of the awkward characters.
        var shipped = new AppConfigs();
        Assert.True(shipped.Load(Encoding.UTF8.GetBytes(configs)));
        string user = shipped.GetValue("tgs_user_name", AppConfigsCheck.TGS).StringValue;
        string password = shipped.GetValue("tgs_password", AppConfigsCheck.TGS).StringValue;
        string[] keys =
        [
            shipped.GetValue("MAX_SDK_key", AppConfigsCheck.MAX).StringValue,
            shipped.GetValue("android_app_token", AppConfigsCheck.ADJUST).StringValue,
            shipped.GetValue("android_api_key", AppConfigsCheck.FLURRY).StringValue,
        ];
        // Latin-1 matters for the awkward password: its ö becomes the single byte F6, where UTF-8
        // would give C3 B6 and so another token. The wire check below compares against this exact
        // text.
        string header = "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes(user + ":" + password));
        // A token that leaks without the word Basic is still caught, since the scanner decodes it
        // and meets the password inside.
        var scanner = new SecretScanner([password, header, .. keys]);

        Func<HttpHookRequest, CancellationToken, HttpResponseMessage?> registrationAnswer = _registrations[registration];
        // The end of the URL picks the answer, so between runs only the registration answer and
        // the credentials differ.
        using var stage = new OpsStage(registration, configs, (request, stop) => request.Url switch
        {
            string url when url.EndsWith("/api/users", StringComparison.Ordinal) => registrationAnswer(request, stop),
            string url when url.EndsWith("/api/feedback", StringComparison.Ordinal) => HttpHook.Respond(200, "{}"),
            _ => HttpHook.Respond(200, "{\"MAX_banner_ad_id\":\"remote_banner\"}"),
        }, waitForWire: registration != "silent");

        // Start-up registers; then feedback, a few events and two crash reports of the careless kind.
        TessraApp app = stage.Create();
        // Success and failure count alike, as the test only needs the registration to have ended.
        // The handlers are attached before the network is run, so that the outcome is not missed.
        int outcomes = 0;
        app.TessraGameService!.OnRegisterSuccessEvent += _ => outcomes++;
        app.TessraGameService.OnRegisterFailedEvent += (_, _) => outcomes++;
        Assert.True(stage.Network.RunUntil(() => outcomes > 0, REGISTRATION_BOUND), "The registration never ended.");
        app.StartRoutine(app.FeedbackManager!.SendFeedback(FEEDBACK));
        app.AnalyticsManager.TrackEventWithParameters("level_end", new OrderedDictionary<string, object?> { ["score"] = 120L, ["mode"] = "classic" }, true);
        app.AnalyticsManager.TrackEvent("show_interstitial", true);
        // These two messages plant the password, the whole header and a key in exception text; the
        // scan of the reports below passes only if recording removed them.
        stage.Sdk.Crashes.RecordException(new InvalidOperationException($"Config line tgs_password={password} did not read"));
        stage.Sdk.Crashes.RecordException(new InvalidOperationException($"Request failed with AUTHORIZATION: {header}; key {keys[0]}"));
        // Gives the feedback routine and the events time to reach the wire and the files before
        // anything is scanned.
        stage.Network.RunSeconds(5);

        // Leaks are gathered from every source before the assertion, so one failure shows them
        // all.
        var leaks = new List<string>();
        // The whole message is scanned; Cut only shortens the label, so a secret past its limit is
        // still found.
        leaks.AddRange(stage.Network.Log.Entries.SelectMany(e => scanner.Find(e.Message).Select(f => $"log \"{Cut(e.Message)}\": {f}")));
        foreach ((string name, string text) in stage.Files())
        {
            // Each non-empty line must be valid JSON, or the parse throws and fails the test.
            // Reading the values back finds a password whose quote and backslash were written
            // escaped.
            leaks.AddRange(scanner.FindInJsonLines(text).Select(f => $"{name}: {f}"));
        }

        foreach (CrashReport report in stage.Sdk.Crashes.Reports)
        {
            leaks.AddRange(scanner.Find(report.Message + "\n" + report.StackTrace).Select(f => $"crash report: {f}"));
        }

        foreach (AnalyticsEventRecord record in stage.Sdk.Analytics.Events)
        {
            leaks.AddRange(record.Parameters.SelectMany(p => scanner.Find(p.StringValue ?? string.Empty)).Select(f => $"event {record.Name}: {f}"));
        }

        leaks.AddRange(stage.Sdk.Analytics.UserProperties.SelectMany(p => scanner.Find(p.Value)).Select(f => $"user property: {f}"));
        leaks.AddRange(stage.Sdk.Attribution.TrackedEvents.SelectMany(e => e.CallbackParameters).SelectMany(p => scanner.Find(p.Value)).Select(f => $"attribution: {f}"));
        // Distinct is needed because the scanner can report one secret several times, once for
        // each variant or alignment that shows it.
        Assert.True(leaks.Count == 0, string.Join("\n", leaks.Distinct()));

        // On the wire the header goes to the registration only, and nothing else carries a credential.
        Assert.NotEmpty(stage.Sdk.Crashes.Reports);
        foreach (HttpHookRequest request in stage.Network.Hook.Requests)
        {
            bool registers = request.Url.EndsWith("/api/users", StringComparison.Ordinal);
            // For any other request the expected value is null, so the header must be absent
            // there, not merely different.
            Assert.Equal(registers ? header : null, request.Header("Authorization"));
            // The header is left out of this scan because the line above has judged it. The
            // registration's own URL and body are scanned too.
            Assert.Empty(scanner.Find(request.Url + "\n" + request.Body));
        }

        stage.Network.AssertNoFault("ops layer");
    }

    /// <summary>
    /// Holds the credentials twice, as the header and decoded into clear text. The request must
    /// carry a Basic header, since the slice and the decoding throw without one; Latin-1 mirrors
    /// how the header was built.
    /// </summary>
    private static string Echo(HttpHookRequest request) =>
        $"{request.Method} {request.Url}\nAUTHORIZATION: {request.Header("Authorization")}\n" +
        $"Decoded: {Encoding.Latin1.GetString(Convert.FromBase64String(request.Header("Authorization")!["Basic ".Length..]))}\n\n{request.Body}";

    /// <summary>
    /// The result includes its surrounding quotes, so callers add none, and line breaks from
    /// Wrapped become escapes that keep the answer valid JSON.
    /// </summary>
    private static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// For example, "+/8=" becomes "-_8".
    /// </summary>
    private static string UrlSafe(string base64) => base64.TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Breaks the text with CR LF after every 76 characters, which can split a secret's encoding
    /// over two lines.
    /// </summary>
    private static string Wrapped(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text), Base64FormattingOptions.InsertLineBreaks);

    /// <summary>
    /// ReasonPhrase throws on line breaks, so the output of Wrapped cannot be used here.
    /// </summary>
    private static HttpResponseMessage Reason(string phrase) => new(HttpStatusCode.Unauthorized) { ReasonPhrase = phrase };

    /// <summary>
    /// A text of 120 characters stays whole; one of 121 becomes its first 120 and three dots.
    /// </summary>
    private static string Cut(string text) => text.Length > 120 ? text[..120] + "..." : text;
}
