/*
 * Holds the console's browser tests once for every kind of store: a subclass supplies the back end
 * through Start and may clean up in Stopped. xUnit calls InitializeAsync before each test to start
 * the browser, while the back end starts when a test first uses BackEnd. Tests put data in through
 * the HTTP API, sign in, and read the pages' data-figure elements, which they compare with figures
 * from the simulation, the store or the values they sent. DisposeAsync takes everything down in
 * reverse order of dependence.
 */
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Playwright;
using static Timberline.OpsServer.Tests.ConsolePages;

namespace Timberline.OpsServer.Tests;

/// <summary>
/// The console in a real browser (Debian's chromium, headless, driven by Playwright): sign in, every page over a
/// few hundred games' worth of events, figures checked against counts taken from the simulation, searches with
/// injection strings, remote values edited, refused and reverted; and what must be refused — a wrong password,
/// a form without its antiforgery token, a cookie from another server.
/// </summary>
[Collection(BrowserCollection.NAME)]
public abstract class ConsoleBrowserContract : IAsyncLifetime
{
    /// <summary>
    /// Serves both as a search and as a stored message: it must match no player, but exactly one
    /// message in the inbox, itself.
    /// </summary>
    private const string INJECTION = "x' OR '1'='1'; DROP TABLE events; --";

    private readonly HttpClient _http = new();
    private TestBackEnd? _started;
    private readonly PlayedDays _played = new(seed: 7, players: 60);
    private readonly HeadlessBrowser _headless = new();

    /// <summary>
    /// Started on first use, so a test that ends before needing it starts none. Clean-up reads
    /// _started instead, or it would start a back end only to dispose of it.
    /// </summary>
    private TestBackEnd BackEnd => _started ??= Start();

    private IBrowser? Browser => _headless.Browser;

    public Task InitializeAsync() => _headless.StartAsync();

    public async Task DisposeAsync()
    {
        // The browser goes first, as its pages talk to the back end; Stopped comes last, when the
        // back end no longer uses its store.
        await _headless.DisposeAsync();
        _http.Dispose();
        _started?.Dispose();
        Stopped();
    }

    /// <summary>A back end on this class's store.</summary>
    protected abstract TestBackEnd Start();

    /// <summary>
    /// Runs at the end of each test, even if Start was never called, so an override must cope with
    /// having nothing to clean up.
    /// </summary>
    protected virtual void Stopped()
    {
    }

    [SkippableFact]
    public async Task EveryPageShowsTheFiguresOfTheEventsDelivered()
    {
        SystemChromium.Require();
        await Deliver();
        IPage page = await SignedIn();
        // The range is appended to a path as it stands, so it carries its own query string.
        string range = _played.Expected().Range;
        await ConsolePages.ShowFigures(page, _played.Expected());

        await Open(page, "/players" + range, "Players");
        // The heading's link is followed twice, the second time from the page that the first click
        // led to; the total must stay the same.
        await page.ClickAsync("th a:has-text('Games')");
        await page.ClickAsync("th a:has-text('Games')");
        Assert.Equal(Count(_played.FirstSeen.Count), await page.Locator("[data-figure=total]").TextContentAsync());
        await page.FillAsync("input[name=q]", INJECTION);
        await page.ClickAsync("button:has-text('Search')");
        Assert.Equal("0", await page.Locator("[data-figure=total]").TextContentAsync());
        // The injected search removed nothing, and the batch that Deliver sends twice was not
        // counted twice.
        Assert.Equal(_played.EventCount, BackEnd.Store.EventCount());
    }

    [SkippableFact]
    public async Task TheInboxSearchesMarksReadAndShowsHostileTextAsText()
    {
        SystemChromium.Require();
        foreach (string message in new[] { "The board is too fast", "<script>document.title='owned'</script>", INJECTION, "Schön, but the ads are loud" })
        {
            string body = JsonSerializer.Serialize(new { email = "player@example.org", message, version = "1.0.2(33)", date = "2026-02-03T04:05:06Z" });
            using HttpResponseMessage sent = await _http.SendAsync(BackEnd.Post("api/feedback", body, authorized: false));
            Assert.Equal(HttpStatusCode.OK, sent.StatusCode);
        }

        IPage page = await SignedIn();
        await Open(page, "/feedback", "Feedback");
        Assert.Equal("4", await page.Locator("[data-figure=total]").TextContentAsync());
        // If the message were rendered as markup, its script would have changed the title and no
        // pre element would contain the tag as text.
        Assert.NotEqual("owned", await page.TitleAsync());
        Assert.Equal(1, await page.Locator("pre:has-text('<script>')").CountAsync());

        // % and _ are wildcards in a SQL LIKE; unescaped they would find all 4 messages, but no
        // message contains either character, so 0 is right. The quoted OR condition must likewise
        // be searched for as text.
        foreach ((string search, int found) in new[] { ("board", 1), ("DROP TABLE", 1), ("' OR 1=1 --", 0), ("%", 0), ("_", 0), (INJECTION, 1) })
        {
            await page.FillAsync("input[name=q]", search);
            await page.ClickAsync("button:has-text('Search')");
            Assert.Equal(found.ToString(CultureInfo.InvariantCulture), await page.Locator("[data-figure=total]").TextContentAsync());
        }

        await page.FillAsync("input[name=q]", "board");
        await page.ClickAsync("button:has-text('Search')");
        // The search has narrowed the list to one message, so that is the one marked. The page
        // must keep the search afterwards, or the other three would still show as unread.
        await page.ClickAsync("button:has-text('Mark read')");
        Assert.Equal(0, await page.Locator("tr.unread").CountAsync());
        await page.SelectOptionAsync("select[name=unread]", "true");
        await page.FillAsync("input[name=q]", string.Empty);
        await page.ClickAsync("button:has-text('Search')");
        // Four messages less the one marked read; the search is emptied so that only the unread
        // filter applies.
        Assert.Equal("3", await page.Locator("[data-figure=total]").TextContentAsync());
        Assert.Equal(4, BackEnd.Store.Feedback().Count);
    }

    [SkippableFact]
    public async Task ARemoteValueEditedInTheConsoleIsServedAndABadRuleRecordIsNot()
    {
        SystemChromium.Require();
        IPage page = await SignedIn();
        await Open(page, "/remote-values", "Remote values");

        await page.FillAsync("textarea[name=document]", "{ \"ad_interval\": 45, \"show_rating\": true }");
        await page.ClickAsync("button:has-text('Publish')");
        Assert.Equal("1", await page.Locator("[data-figure=version]").TextContentAsync());
        Assert.Equal(45, (await Served()).GetProperty("ad_interval").GetInt32());

        // The rules are a JSON text inside a JSON string, so the document itself is well formed
        // and the refusal concerns the record within it.
        string unplayable = JsonSerializer.Serialize(new { game_config = "{\"BoardSize\":9,\"ShootSpeed\":0.000001}" });
        await page.FillAsync("textarea[name=document]", unplayable);
        await page.ClickAsync("button:has-text('Publish')");
        Assert.Contains("rule record", await page.Locator("[data-figure=problem]").TextContentAsync(), StringComparison.Ordinal);
        // The refused document left the last published values in force.
        Assert.Equal(45, (await Served()).GetProperty("ad_interval").GetInt32());

        await page.FillAsync("textarea[name=document]", "{ \"ad_interval\": 90 }");
        await page.ClickAsync("button:has-text('Publish')");
        Assert.Equal(90, (await Served()).GetProperty("ad_interval").GetInt32());
        await page.ClickAsync("tr[data-version='1'] button:has-text('Revert')");
        // The refused document took no version: 45 was version 1, 90 version 2, and the revert
        // publishes version 1's values again as version 3.
        Assert.Equal("3", await page.Locator("[data-figure=version]").TextContentAsync());
        Assert.Equal(45, (await Served()).GetProperty("ad_interval").GetInt32());
    }

    [SkippableFact]
    public async Task AWrongPasswordAFormWithoutItsTokenAndAnotherServersCookieAreRefused()
    {
        SystemChromium.Require();
        // A new context has no cookies, so the page asked for leads to the login, which keeps the
        // path to return to.
        IPage page = await (await Browser!.NewContextAsync()).NewPageAsync();
        await page.GotoAsync(BackEnd.BaseUrl + "remote-values");
        Assert.True(page.Url.EndsWith("/login?ReturnUrl=%2Fremote-values", StringComparison.Ordinal), page.Url + "\n" + await page.ContentAsync());
        await page.FillAsync("input[name=password]", "not-the-password");
        // Starts listening before the click, so the answer cannot be missed, and picks out the
        // POST from whatever else the page loads.
        IResponse wrong = await page.RunAndWaitForResponseAsync(() => page.ClickAsync("button:has-text('Sign in')"), r => r.Request.Method == "POST");
        Assert.Equal(401, wrong.Status);
        Assert.Contains("not the operator's password", await page.ContentAsync(), StringComparison.Ordinal);

        page = await SignedIn();
        // The signed-in browser's cookies go along with a plain HTTP request. The session is
        // therefore valid and only the form's antiforgery token is missing, which gives a 400
        // rather than a redirect to the login.
        string cookies = string.Join("; ", (await page.Context.CookiesAsync()).Select(c => c.Name + "=" + c.Value));
        using var noToken = new HttpRequestMessage(HttpMethod.Post, BackEnd.BaseUrl + "remote-values?handler=Publish")
        {
            Content = new FormUrlEncodedContent([new("document", "{\"ad_interval\":1}")]),
        };
        noToken.Headers.Add("Cookie", cookies);
        using HttpResponseMessage refused = await _http.SendAsync(noToken);
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        // Nothing had been published before, so null shows that the refused form stored nothing.
        Assert.Null(BackEnd.Store.LatestRemoteValues());

        // Signing in here yields a genuine session cookie, but one that BackEnd did not issue.
        using var other = new TestBackEnd();
        IPage otherPage = await SignedIn(other);
        string otherCookies = string.Join("; ", (await otherPage.Context.CookiesAsync()).Select(c => c.Name + "=" + c.Value));
        // With redirects followed, as _http does, the answer would be the login page with a 200
        // and the redirect would go unseen.
        using var handler = new HttpClientHandler { AllowAutoRedirect = false };
        using var strict = new HttpClient(handler);
        using var foreign = new HttpRequestMessage(HttpMethod.Get, BackEnd.BaseUrl + "feedback");
        foreign.Headers.Add("Cookie", otherCookies);
        using HttpResponseMessage answer = await strict.SendAsync(foreign);
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        // PathAndQuery throws on a relative Uri, so this also relies on the server sending an
        // absolute Location.
        Assert.StartsWith("/login", answer.Headers.Location!.PathAndQuery, StringComparison.Ordinal);

        await page.ClickAsync("button:has-text('Sign out')");
        Assert.Contains("/login", page.Url, StringComparison.Ordinal);
        // By now both a wrong and the right password have been typed into the login form.
        Assert.DoesNotContain(TestBackEnd.PASSWORD, BackEnd.Log.Text, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task TheDailyPageCountsScoredAndRejectedGamesAndShowsABestGameAsItsBoards()
    {
        SystemChromium.Require();
        using JsonDocument day = JsonDocument.Parse(await _http.GetStringAsync(BackEnd.BaseUrl + "api/daily"));
        // Date, rules and seed come from the server, so the moves played here can be replayed
        // there to the same score.
        string date = day.RootElement.GetProperty("date").GetString()!;
        GameConfigs rules = GameConfigsReader.Read(day.RootElement.GetProperty("game_config").GetString());
        int seed = day.RootElement.GetProperty("seed").GetInt32();
        var scores = new List<int>();
        var lengths = new List<int>();
        // Three players, with games of at most 20, 40 and 60 moves.
        for (int i = 0; i < 3; i++)
        {
            using HttpResponseMessage registered = await _http.SendAsync(BackEnd.Post("api/users", $"{{\"m_platform\":2,\"project_id\":\"TGS\",\"android_advertising_id\":\"daily-{i}\"}}"));
            using JsonDocument user = JsonDocument.Parse(await registered.Content.ReadAsStringAsync());
            (List<GameMove> moves, TurnRules played) = Daily.DailyGames.Play(rules, seed, maxMoves: 20 + (i * 20));
            string id = user.RootElement.GetProperty("result").GetProperty("tessra_id").GetString()!;
            using HttpResponseMessage scored = await _http.SendAsync(BackEnd.Post("api/daily/scores", Daily.DailyGames.Body(date, id, played.Score, moves, "<b>P" + i + "</b>")));
            Assert.Equal(HttpStatusCode.OK, scored.StatusCode);
            scores.Add(played.Score);
            lengths.Add(moves.Count);
            // The first player sends the same moves again with a score 5 too high; the replay
            // disagrees, and the page must count this as rejected under score_differs without
            // adding a player.
            if (i == 0)
            {
                using HttpResponseMessage refused = await _http.SendAsync(BackEnd.Post("api/daily/scores", Daily.DailyGames.Body(date, id, played.Score + 5, moves)));
                Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode);
            }
        }

        IPage page = await SignedIn();
        await Open(page, "/daily", "Daily");
        await Shot(page, "daily");

        Assert.Equal("3", await Figure(page, "players"));
        Assert.Equal("1", await Figure(page, "rejected"));
        Assert.Equal(scores.OrderDescending().Select(s => s.ToString(CultureInfo.InvariantCulture)), await page.Locator("tr[data-daily-game] [data-figure=score]").AllTextContentsAsync());
        Assert.Equal("1", await page.Locator("tr[data-reason='score_differs'] [data-figure=count]").TextContentAsync());
        // The best game: the highest score, the first to reach it.
        await page.ClickAsync("tr[data-daily-game] a:has-text('boards')");
        // IndexOf returns the first position of the highest score, so a tie goes to the game sent
        // first.
        int best = scores.IndexOf(scores.Max());
        // The tags appear in the text content only if the name was escaped; as markup they would
        // vanish from it.
        Assert.Equal($"<b>P{best}</b>, " + date, await page.Locator("h1").TextContentAsync());
        Assert.Equal(await Figure(page, "score"), await Figure(page, "replayed"));
        // One board for the start and one after each move: 20 moves make 21 boards, numbered 0 to
        // 20, and the last one carries the final score.
        Assert.Equal(lengths[best] + 1, await page.Locator("li[data-board] svg").CountAsync());
        Assert.Equal(scores[best].ToString(CultureInfo.InvariantCulture), await page.Locator($"li[data-board='{lengths[best]}'] [data-figure=board-score]").TextContentAsync());
        await Shot(page, "daily-game");
    }

    [SkippableFact]
    public async Task EveryPageFitsAPhoneWithoutScrollingSideways()
    {
        SystemChromium.Require();
        await Deliver();
        IPage page = await SignedIn(viewport: new ViewportSize { Width = 390, Height = 844 });
        // Goes through the console's own list of pages, so a page added to that list is checked as
        // well.
        foreach ((string path, string name) in Console.ConsolePageModel.Pages)
        {
            await Open(page, path, name);
            // Allows one pixel for rounding: at a width of 390, a document 391 wide still passes.
            Assert.True(await page.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth + 1"), path + " is wider than the phone");
            await Shot(page, "phone" + path.Replace('/', '_'));
        }
    }

    // Pictures of the pages to look at, when TIMBERLINE_CONSOLE_SHOTS names a folder.
    private static async Task Shot(IPage page, string name)
    {
        string? shots = Environment.GetEnvironmentVariable("TIMBERLINE_CONSOLE_SHOTS");
        if (!string.IsNullOrEmpty(shots))
        {
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(shots, name + ".png"), FullPage = true });
        }
    }

    /// <summary>
    /// Uses this test's back end unless another is given, as the foreign cookie check does.
    /// </summary>
    private Task<IPage> SignedIn(TestBackEnd? backEnd = null, ViewportSize? viewport = null) => ConsolePages.SignedIn(Browser!, backEnd ?? BackEnd, viewport);

    // Half the batches compressed, and the first one sent twice: it is stored once.
    private async Task Deliver()
    {
        // Made into a list so that batches[0] can be sent again below with exactly the same text.
        List<string> batches = _played.Batches(500).ToList();
        for (int i = 0; i < batches.Count; i++)
        {
            using HttpRequestMessage request = BackEnd.Post("api/events", batches[i]);
            if (i % 2 == 1)
            {
                // Only the content is replaced; the address and credentials set by Post stay on
                // the request.
                request.Content = Gzip(batches[i]);
            }

            using HttpResponseMessage response = await _http.SendAsync(request);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        using HttpResponseMessage again = await _http.SendAsync(BackEnd.Post("api/events", batches[0]));
        using JsonDocument answer = JsonDocument.Parse(await again.Content.ReadAsStringAsync());
        // A repeated batch still gets a normal answer, with its events counted as duplicates
        // instead of stored.
        Assert.Equal(0, answer.RootElement.GetProperty("stored").GetInt32());
        Assert.True(answer.RootElement.GetProperty("duplicates").GetInt32() > 0);
    }

    /// <summary>
    /// Reads the values as a game would, through the public API, to check what is really served and
    /// not what the console shows.
    /// </summary>
    private async Task<JsonElement> Served()
    {
        using JsonDocument document = JsonDocument.Parse(await _http.GetStringAsync(BackEnd.BaseUrl + "api/remote-values"));
        // An element is unusable once its document is disposed, so a clone is returned that
        // outlives it.
        return document.RootElement.GetProperty("values").Clone();
    }

    private static ByteArrayContent Gzip(string text)
    {
        using var compressed = new MemoryStream();
        // Disposed before ToArray, since only then are the last block and the trailer written;
        // without them the server would receive a truncated stream.
        using (var gzip = new GZipStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(Encoding.UTF8.GetBytes(text));
        }

        var content = new ByteArrayContent(compressed.ToArray());
        content.Headers.ContentType = new("application/json");
        content.Headers.ContentEncoding.Add("gzip");
        return content;
    }
}
