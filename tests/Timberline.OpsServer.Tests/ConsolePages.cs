/*
 * Signs a browser in to the console, opens its pages and compares the figures on them with
 * expected ones. SignedIn comes first, because Open takes the server's address from the page's
 * current URL. ShowFigures then walks through the pages over one date range, reading each figure
 * by its data-figure name and formatting the expected number just as the page should show it.
 */
using System.Globalization;
using Microsoft.Playwright;

namespace Timberline.OpsServer.Tests;

/// <summary>Opening the console's pages in the browser and reading their figures.</summary>
public static class ConsolePages
{
    /// <summary>
    /// Groups thousands regardless of the machine's culture: 1234 becomes 1,234.
    /// </summary>
    public static string Count(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// One decimal, so 0.25 becomes "25.0 %"; a dash stands for a rate that is null.
    /// </summary>
    public static string Percent(double? rate) => rate is double r ? r.ToString("P1", CultureInfo.InvariantCulture) : "–";

    /// <summary>
    /// Playwright waits for the element and throws if several match, so a figure's name must be
    /// unique on its page.
    /// </summary>
    public static async Task<string?> Figure(IPage page, string name) => await page.Locator($"[data-figure='{name}']").TextContentAsync();

    public static async Task Open(IPage page, string path, string heading)
    {
        // The page must already be on a back end; a blank page has no server address to build on.
        string origin = new Uri(page.Url).GetLeftPart(UriPartial.Authority);
        IResponse? response = await page.GotoAsync(origin + path);
        Assert.Equal(200, response!.Status);
        // The status is not enough: a lost session would be redirected to the login page, which
        // also answers 200.
        Assert.Equal(heading, await page.Locator("h1").TextContentAsync());
    }

    public static async Task<IPage> SignedIn(IBrowser browser, TestBackEnd backEnd, ViewportSize? viewport = null)
    {
        // Each call gets a context with its own cookies, so sessions on two back ends do not mix.
        IBrowserContext context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = viewport ?? new ViewportSize { Width = 1280, Height = 900 } });
        IPage page = await context.NewPageAsync();
        await page.GotoAsync(backEnd.BaseUrl + "login");
        await page.FillAsync("input[name=password]", TestBackEnd.PASSWORD);
        await page.ClickAsync("button:has-text('Sign in')");
        // This heading appears only after a successful sign-in, so callers get a page with a
        // working session.
        Assert.Equal("Overview", await page.Locator("h1").TextContentAsync());
        return page;
    }

    /// <summary>Every page with figures over the range: each figure as expected, each chart drawn.</summary>
    public static async Task ShowFigures(IPage page, ExpectedFigures expected)
    {
        string range = expected.Range;
        await Open(page, "/" + range, "Overview");
        Assert.Equal(Count(expected.NewPlayers), await Figure(page, "new-players"));
        Assert.Equal(Count(expected.ActivePlayers), await Figure(page, "active-players"));
        Assert.Equal(Count(expected.Games), await Figure(page, "games"));
        Assert.Equal(Count(expected.Sessions), await Figure(page, "sessions"));
        Assert.Equal(Percent(expected.Day1), await Figure(page, "d1"));
        Assert.Equal(Percent(expected.Day7), await Figure(page, "d7"));
        // Counts the chart images only; what they draw is not checked.
        Assert.Equal(3, await page.Locator("img.chart").CountAsync());

        await Open(page, "/game" + range, "Game");
        Assert.Equal(Count(expected.Games), await Figure(page, "games"));
        Assert.Equal(Count(expected.BestScore), await Figure(page, "best-score"));
        Assert.Equal(expected.AverageScore.ToString("N1", CultureInfo.InvariantCulture), await Figure(page, "average-score"));
        Assert.Equal(5, await page.Locator("img.chart").CountAsync());

        await Open(page, "/tutorial" + range, "Tutorial");
        Assert.Equal(Count(expected.FinishedTutorial), await Figure(page, "finished"));
        // Cells are found by position: reached, finished and skipped are columns 2, 3 and 4.
        foreach ((int step, (int reached, int? finished, int? skipped)) in expected.Steps)
        {
            ILocator row = page.Locator($"tr[data-step='{step}']");
            Assert.Equal(reached.ToString(CultureInfo.InvariantCulture), await row.Locator("td:nth-child(2)").TextContentAsync());
            // A null count means that nothing is expected of the cell, so it is left unchecked,
            // not compared with zero.
            if (finished is int done)
            {
                Assert.Equal(done.ToString(CultureInfo.InvariantCulture), await row.Locator("td:nth-child(3)").TextContentAsync());
            }

            if (skipped is int skips)
            {
                Assert.Equal(skips.ToString(CultureInfo.InvariantCulture), await row.Locator("td:nth-child(4)").TextContentAsync());
            }
        }

        await Open(page, "/adverts" + range, "Adverts");
        Assert.Equal(Count(expected.Impressions), await Figure(page, "impressions"));
        // Four decimals and no thousands separator, unlike the counts: 1234.5 becomes 1234.5000.
        Assert.Equal(expected.RevenueUsd.ToString("0.0000", CultureInfo.InvariantCulture), await Figure(page, "revenue"));
        foreach ((string format, (int impressions, int failures)) in expected.Formats)
        {
            ILocator row = page.Locator($"tr[data-format='{format}']");
            Assert.Equal(impressions.ToString(CultureInfo.InvariantCulture), await row.Locator("td:nth-child(2)").TextContentAsync());
            Assert.Equal(failures.ToString(CultureInfo.InvariantCulture), await row.Locator("td:nth-child(3)").TextContentAsync());
        }

        await Open(page, "/players" + range, "Players");
        Assert.Equal(Count(expected.Installs), await Figure(page, "installs"));
    }
}
