/*
 * Checks what the flow reports to analytics and what it answers to debug queries. Each test builds
 * an AppStage, calls the flow directly or plays through the interface, and then reads the events
 * recorded by the hub or by the analytics SDK. A game over takes one of two routes, depending on
 * whether the app services are ready, and the number types differ between them, so each route has
 * its own test.
 */
using System.Globalization;
using Timberline.Sdk.Analytics;

namespace Timberline.Tests.Flow;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class GameEventsTests
{
    /// <summary>
    /// The six whole numbers all differ, so two parameters swapped by mistake would fail the
    /// comparison. TimeSpent is filled in too, but neither game-over test expects it among the
    /// parameters.
    /// </summary>
    private static readonly ResultData _result = new()
    {
        Score = 1250,
        Moves = 41,
        Streak = 3,
        BoardFill = 2,
        ColorCount = 5,
        HoleFill = 1,
        Preset = "builtin_easy",
        TimeSpent = 93f,
    };

    [Fact]
    public void BeforeTheAppServicesAreReadyAGameOverGoesThroughTheHubWithThirtyTwoBitNumbers()
    {
        using var stage = new AppStage(appServicesReady: false);
        Assert.False(stage.Flow.TessraApp!.IsFirebaseReady);

        stage.Flow.LogEventGameOver(_result);

        (string name, OrderedDictionary<string, object?> parameters) = Assert.Single(stage.Hub.ParameterEvents, e => e.Name == "game_over");
        Assert.Equal(["score", "move", "streak", "board_fill", "colors", "hole_fill", "preset"], parameters.Keys);
        // The values are compared as boxed objects, and a boxed int does not equal a boxed long,
        // so this also holds the hub's route to 32-bit numbers.
        Assert.Equal<object?>([1250, 41, 3, 2, 5, 1, "builtin_easy"], parameters.Values);
        Assert.DoesNotContain(stage.Sdk.Analytics.Events, e => e.Name == "game_over");
        Assert.Equal("game_over", name);
    }

    [Fact]
    public void OnceTheAppServicesAreReadyAGameOverGoesStraightToTheAnalyticsSdkWithSixtyFourBitNumbers()
    {
        using AppStage stage = AppStage.AtMainMenu();
        // Drops whatever starting up sent through the hub, so that the empty check at the end
        // speaks only for the game over.
        stage.Hub.ParameterEvents.Clear();

        stage.Flow.LogEventGameOver(_result);

        AnalyticsEventRecord record = Assert.Single(stage.Sdk.Analytics.Events, e => e.Name == "game_over");
        // The same values as on the hub's route, but as longs, in the same order.
        Assert.Equal(
            [
                new AnalyticsParameter("score", 1250L), new AnalyticsParameter("move", 41L), new AnalyticsParameter("streak", 3L),
                new AnalyticsParameter("board_fill", 2L), new AnalyticsParameter("colors", 5L), new AnalyticsParameter("hole_fill", 1L),
                new AnalyticsParameter("preset", "builtin_easy"),
            ],
            record.Parameters);
        Assert.Empty(stage.Hub.ParameterEvents);
    }

    [Fact]
    public void ADifficultySampleCarriesTheTurnTheRowsTheTimeAndThePreset()
    {
        using AppStage stage = AppStage.AtMainMenu();

        stage.Flow.LogDifficultData(12, 7.5f, 33f, "builtin_easy");
        stage.Flow.LogUserFeedBack("classic", 900);

        AnalyticsEventRecord difficult = Assert.Single(stage.Sdk.Analytics.Events, e => e.Name == "Difficult");
        // The turn arrives as a long, and the two floats arrive as doubles. 7.5 and 33 are exact
        // in both types, so they can be compared without a tolerance.
        Assert.Equal([new("Moves", 12L), new("Rows", 7.5), new("Times", 33.0), new AnalyticsParameter("Preset", "builtin_easy")], difficult.Parameters);
        AnalyticsEventRecord feedback = Assert.Single(stage.Sdk.Analytics.Events, e => e.Name == "Feedbacks");
        Assert.Equal([new AnalyticsParameter("Gamemode", "classic"), new("Value", 900L)], feedback.Parameters);
    }

    [Theory]
    [InlineData("{\"active_log_difficult\":\"true\"}", true)]
    [InlineData("{\"active_log_difficult\":\"false\"}", false)]
    public void MovesOfAGameSendTheDifficultyOnlyWhenTheRemoteSwitchIsOn(string remoteValues, bool sent)
    {
        // The switch is a string inside the remote JSON and is handed over at construction, before
        // the game starts.
        using var stage = new AppStage(AppStage.ReturningPlayer(), remoteValues: remoteValues);
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        stage.RunUntilInteractable();
        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);

        stage.Shoot(EndToEndTests.NonScoringColumn(stage));
        stage.Shoot(EndToEndTests.NonScoringColumn(stage));
        stage.WaitForShot();

        // Reads the first parameter, which is Moves, so the list holds turn numbers: two shots
        // give 1 and 2 with the switch on and nothing with it off. Moving Moves from the first
        // place would break this.
        long[] moves = [.. stage.Sdk.Analytics.Events.Where(e => e.Name == "Difficult").Select(e => e.Parameters[0].LongValue)];
        Assert.Equal(sent ? [1L, 2L] : [], moves);
    }

    [Fact]
    public void ARestartFromThePauseScreenSendsTheGameOverButDoesNotCountAFinishedGame()
    {
        using AppStage stage = AppStage.AtMainMenu(AppStage.ReturningPlayer());
        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        stage.Shoot(EndToEndTests.NonScoringColumn(stage));
        stage.WaitForShot();
        // Taken after the shot and before the restart, so that the comparison at the end measures
        // the restart alone.
        int matches = stage.Flow.TessraApp!.AnalyticsManager.MatchCount;

        stage.Click(stage.Controller!.PlayUI!.PauseButton!);
        stage.Click(stage.Controller.PauseUI!.PlayAgainButton!);
        // The restart takes some frames, and turn 0 marks its end. The shot made earlier matters
        // here: without it the turn could still be 0 and the wait would end before anything had
        // restarted.
        stage.RunUntil(() => stage.Controller.CurrentTurn == 0 && !stage.Controller.IsOver, 10);

        // Single fails on two events as well as on none, so the restart must report the abandoned
        // game exactly once.
        Assert.Single(stage.Sdk.Analytics.Events, e => e.Name == "game_over");
        Assert.Equal(matches, stage.Flow.TessraApp.AnalyticsManager.MatchCount);
    }

    [Fact]
    public void TheDebugValuesAnswerByTheirUpperCaseKeysOnly()
    {
        using AppStage stage = AppStage.AtMainMenu();
        GameFlow flow = stage.Flow;

        Assert.Equal("1.0.2(33)", flow.DebugValueForKey("VERSION"));
        // A key in lower case gets the same answer as a key that does not exist.
        Assert.Equal("Unknown", flow.DebugValueForKey("version"));
        Assert.Equal("Unknown", flow.DebugValueForKey("SOMETHING"));
        Assert.Equal("False", flow.DebugValueForKey("AD_MINIMIZE"));
        Assert.Equal("False", flow.DebugValueForKey("AD_INIT"));
        Assert.Equal("False", flow.DebugValueForKey("LOG_DIFFICULT"));
        Assert.Equal("True", flow.DebugValueForKey("DONE_1ST_FETCH"));
        Assert.Equal("180", flow.DebugValueForKey("TIME_MINIMIZE_AD"));
        Assert.Equal("False", flow.DebugValueForKey("INTERS_PLAYING"));
        Assert.Equal("False", flow.DebugValueForKey("INTERS_CLOSED"));
        // Whether an ad has loaded by now depends on the run, so the expected text is taken from
        // the ad manager rather than fixed.
        Assert.Equal(flow.TessraApp!.AdManager.IsInterstitialAdLoaded ? "True" : "False", flow.DebugValueForKey("INTERS_LOADED"));
        Assert.Contains("\n", flow.DebugValueForKey("CONFIGS"), StringComparison.Ordinal);
        Assert.Contains("\"ConfigID\": \"builtin_easy\"", flow.DebugValueForKey("CONFIGS"), StringComparison.Ordinal);

        string fetched = flow.DebugValueForKey("LAST_FETCH_TIME");
        // The text must match this format exactly; on failure the assertion shows the text that
        // was received.
        Assert.True(DateTime.TryParseExact(fetched, "MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime at), fetched);
        // Only the day is compared, because the time of the fetch depends on how long the start
        // took.
        Assert.Equal(AppStage.Start.Date, at.Date);
        // The order of the keys is checked too. CONFIGS is answered above but is not in this list.
        Assert.Equal(["VERSION", "LAST_FETCH_TIME", "AD_MINIMIZE", "AD_INIT", "LOG_DIFFICULT", "DONE_1ST_FETCH", "TIME_MINIMIZE_AD", "INTERS_PLAYING", "INTERS_LOADED", "INTERS_FAILED", "INTERS_CLOSED"], GameFlow.DebugStatKeys);
    }
}
