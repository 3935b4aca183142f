using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Playwright;
using Timberline.Tools;
using static Timberline.OpsServer.Tests.ConsolePages;

namespace Timberline.OpsServer.Tests;

/// <summary>
/// The whole way round, in a real browser: games played by the real game headless and delivered by its collector
/// show on every page as their own lines count them; a remote value published in the console reaches a game
/// launched afterwards, and a rule record the game would refuse is never published.
/// </summary>
[Collection(BrowserCollection.NAME)]
public sealed class SeededConsoleTests : IClassFixture<SeededBackEnd>, IAsyncLifetime
{
    private readonly SeededBackEnd _seeded;
    private readonly HeadlessBrowser _headless = new();

    public SeededConsoleTests(SeededBackEnd seeded)
    {
        _seeded = seeded;
    }

    private IBrowser? Browser => _headless.Browser;

    public Task InitializeAsync() => _headless.StartAsync();

    public async Task DisposeAsync() => await _headless.DisposeAsync();

    [SkippableFact]
    public async Task EveryPageShowsWhatTheSeededPlayersDid()
    {
        SystemChromium.Require();
        SeedReport report = _seeded.Report;
        Assert.True(report.Passed, $"{report.Play.ErrorCount} errors ({string.Join("; ", report.Play.Errors.Take(5))}), {report.Play.Stuck} stuck, {report.Undelivered} undelivered");
        Assert.Equal(SeededBackEnd.GAMES, report.Play.Games);

        // Every line a player's stand-ins wrote is stored, once, and nothing else is.
        var lines = new SeededLines(_seeded.Root);
        Assert.Equal(lines.Texts.Order(StringComparer.Ordinal), _seeded.BackEnd.Store.EventLines().Order(StringComparer.Ordinal));

        ExpectedFigures expected = lines.Figures(SeededBackEnd.FirstDay, _seeded.LastDay);
        Assert.Equal(SeededBackEnd.GAMES, expected.Games);
        Assert.True(expected.FinishedTutorial > 0 && expected.Steps.Values.Any(s => s.Skipped > 0), "the seed had no one finish or skip the tutorial");
        Assert.True(expected.Day1 > 0 && expected.Formats.Count >= 2, "the seed left charts without data");
        IPage page = await ConsolePages.SignedIn(Browser!, _seeded.BackEnd);
        await ShowFigures(page, expected);
    }

    [SkippableFact]
    public async Task ARemoteValuePublishedInTheConsoleReachesALaunchedGameAndABadRuleRecordIsRefused()
    {
        SystemChromium.Require();
        IPage page = await ConsolePages.SignedIn(Browser!, _seeded.BackEnd);
        await Open(page, "/remote-values", "Remote values");
        JsonObject rules = JsonNode.Parse(BuiltInGameConfigs.ToJson())!.AsObject();
        rules["ConfigID"] = "edited_in_the_console";
        await page.FillAsync("textarea[name=document]", JsonSerializer.Serialize(new Dictionary<string, object> { ["game_config"] = rules.ToJsonString(), ["active_log_difficult"] = true }));
        await page.ClickAsync("button:has-text('Publish')");
        string? version = await Figure(page, "version");

        // The game takes the record it fetched at its next launch, as it always does.
        var settings = new Timberline.Engine.MemorySettingsStore();
        Assert.Equal(("builtin_easy", "edited_in_the_console"), PlayAGame(settings, 1));
        Assert.Equal(("edited_in_the_console", "edited_in_the_console"), PlayAGame(settings, 2));

        // A board the game would refuse: the console says why, and what is served stays as it was.
        rules["BoardSize"] = 1_000_000;
        await page.FillAsync("textarea[name=document]", JsonSerializer.Serialize(new Dictionary<string, object> { ["game_config"] = rules.ToJsonString() }));
        await page.ClickAsync("button:has-text('Publish')");
        Assert.Contains("rule record", await Figure(page, "problem"), StringComparison.Ordinal);
        Assert.Equal(version, await Figure(page, "version"));
        Assert.Equal(("edited_in_the_console", "edited_in_the_console"), PlayAGame(settings, 3));
    }

    // A player launches the game, which fetches the back end's remote values, and plays a game (a new player skips
    // the tutorial first): the record the game was played with, and the one it stored for the next launch.
    private (string Played, string Stored) PlayAGame(Timberline.Engine.ISettingsStore settings, int launch)
    {
        var player = new PlannedPlayer(1000, SkipTutorialAt: 1);
        using PlayerLaunch running = _seeded.Seeder.Launch(_seeded.Stage, player, settings, _seeded.LastDay.AddHours(12 + launch), launch, _seeded.Stage.BackEndRemoteValues());
        Assert.True(running.Play(1, GameSeeder.FRAMES_PER_GAME), "the launched game never ended");
        Assert.True(running.Quit(TimeSpan.FromSeconds(30)));
        string played = running.Sdk.Analytics.Events.Last(e => e.Name == "game_over").Parameters.Single(p => p.Name == "preset").StringValue;
        string stored = JsonNode.Parse(running.Flow.StringGameConfig)!["ConfigID"]!.GetValue<string>();
        return (played, stored);
    }
}
