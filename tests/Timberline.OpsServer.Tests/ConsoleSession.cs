using System.Net;
using System.Text.RegularExpressions;

namespace Timberline.OpsServer.Tests;

/// <summary>A signed-in console session from a plain HTTP client: its cookies and the form token of a page.</summary>
public sealed partial class ConsoleSession : IDisposable
{
    private readonly HttpClientHandler _handler = new() { AllowAutoRedirect = false, CookieContainer = new CookieContainer() };

    private ConsoleSession()
    {
        Http = new HttpClient(_handler);
    }

    public HttpClient Http { get; }

    public CookieContainer Cookies => _handler.CookieContainer;

    public static async Task<ConsoleSession> SignIn(string baseUrl, string password = TestBackEnd.PASSWORD)
    {
        var session = new ConsoleSession();
        string token = await session.FormToken(baseUrl + "login");
        using HttpResponseMessage answer = await session.Http.PostAsync(baseUrl + "login", new FormUrlEncodedContent(
        [
            new("password", password),
            new("__RequestVerificationToken", token),
        ]));
        if (answer.StatusCode != HttpStatusCode.Redirect)
        {
            session.Dispose();
            throw new InvalidOperationException("Sign-in answered " + answer.StatusCode);
        }

        return session;
    }

    /// <summary>The antiforgery token of the first form on a page.</summary>
    public async Task<string> FormToken(string url)
    {
        string html = await Http.GetStringAsync(url);
        return TokenField().Match(html) is { Success: true } match ? WebUtility.HtmlDecode(match.Groups[1].Value) : throw new InvalidOperationException("No form token on " + url);
    }

    /// <summary>The cookies for <paramref name="from"/>, as a Cookie header to send to any server.</summary>
    public string CookieHeader(string from) => Cookies.GetCookieHeader(new Uri(from));

    public void Dispose()
    {
        Http.Dispose();
        _handler.Dispose();
    }

    [GeneratedRegex("name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
