/*
 * Signs in to the console of a test back end over HTTP and checks that odd query values get an
 * ordinary answer and change no stored data, that pages forbid caching and framing, and that a
 * request without a session is sent to the sign-in. The paths come from ConsolePageModel.Pages, so
 * a page listed there is tested without an edit here. xUnit makes a new instance per test, so each
 * test has a back end of its own.
 */
using System.Net;

namespace Timberline.OpsServer.Tests;

/// <summary>Every console page with hostile values in every query parameter: an answer, never a server error or a change.</summary>
public sealed class ConsoleQueryTests : IDisposable
{
    private static readonly string[] _hostile =
    [
        "'; DROP TABLE events; --", "\" OR 1=1 --", "1) UNION SELECT line FROM events --", "%", "_", "\\", "2147483647", "-2147483648",
        "99999999999999999999", "0001-01-01", "9999-12-31", "2026-02-30", "<script>alert(1)</script>", "\ud83d\ude00", new string('x', 5000),
    ];

    private static readonly string[] _parameters = ["from", "to", "q", "sort", "asc", "page", "unread", "day"];

    /// <summary>
    /// The first test sends 8 parameters times 15 values, 120 requests, to each page, so the burst
    /// is set high to keep rate limiting out of the answers.
    /// </summary>
    private readonly TestBackEnd _backEnd = new(o => o with { RequestBurst = 100_000 });

    public void Dispose() => _backEnd.Dispose();

    [Fact]
    public async Task HostileQueryValuesAreAnsweredAndChangeNothing()
    {
        using var http = new HttpClient();
        // One event and one feedback message go in first; the counts at the end must still be one
        // each.
        await http.SendAsync(_backEnd.Post("api/events", EventBatchFixture.Batch("install-1", ("e1", EventBatchFixture.GameOver(10, 5)))));
        await http.SendAsync(_backEnd.Post("api/feedback", "{\"message\":\"hello\"}", authorized: false));
        using ConsoleSession session = await ConsoleSession.SignIn(_backEnd.BaseUrl);

        var failures = new List<string>();
        foreach ((string path, _) in Console.ConsolePageModel.Pages)
        {
            foreach (string parameter in _parameters)
            {
                foreach (string value in _hostile)
                {
                    string url = _backEnd.BaseUrl.TrimEnd('/') + path + "?" + parameter + "=" + Uri.EscapeDataString(value);
                    using HttpResponseMessage answer = await session.Http.GetAsync(url);
                    // The session's client follows no redirects, so being sent back to the sign-in
                    // shows up here as a failure.
                    if (answer.StatusCode != HttpStatusCode.OK)
                    {
                        failures.Add($"{path}?{parameter}={value[..Math.Min(30, value.Length)]}: {(int)answer.StatusCode}");
                    }
                }
            }
        }

        foreach (string value in _hostile)
        {
            using HttpResponseMessage game = await session.Http.GetAsync(_backEnd.BaseUrl + "daily/game/" + Uri.EscapeDataString(value) + "?page=" + Uri.EscapeDataString(value));
            // No value names a game, so 404 is right; the 5000-character value stands in both path
            // and query and may get 414 instead.
            if (game.StatusCode is not (HttpStatusCode.NotFound or HttpStatusCode.RequestUriTooLong))
            {
                failures.Add($"/daily/game/{value[..Math.Min(30, value.Length)]}: {(int)game.StatusCode}");
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Equal(1, _backEnd.Store.EventCount());
        Assert.Single(_backEnd.Store.Feedback());
    }

    [Fact]
    public async Task ConsolePagesAreNeverKeptByABrowserOrProxy()
    {
        using ConsoleSession session = await ConsoleSession.SignIn(_backEnd.BaseUrl);

        foreach ((string path, _) in Console.ConsolePageModel.Pages.Append(("/login", "Sign in")))
        {
            using HttpResponseMessage answer = await session.Http.GetAsync(_backEnd.BaseUrl.TrimEnd('/') + path);

            // A missing Cache-Control header gives null here, which Assert.True also fails.
            Assert.True(answer.Headers.CacheControl?.NoStore, path);
            Assert.Contains("frame-ancestors 'none'", answer.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task WithoutASessionEveryPageSendsToTheSignIn()
    {
        // Followed redirects would end in the sign-in page's own answer and hide the 302.
        using var handler = new HttpClientHandler { AllowAutoRedirect = false };
        using var http = new HttpClient(handler);

        foreach ((string path, _) in Console.ConsolePageModel.Pages)
        {
            using HttpResponseMessage answer = await http.GetAsync(_backEnd.BaseUrl.TrimEnd('/') + path);

            Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
            Assert.StartsWith("/login", answer.Headers.Location!.PathAndQuery, StringComparison.Ordinal);
        }
    }
}
