/*
 * Launches the whole application on a scripted stage and checks the path from start to main menu:
 * which game states come up, what the start waits for, and what it falls back to when stored or
 * remote data cannot be used. A test prepares a settings store, remote values or a start hook,
 * builds an AppStage from them, runs frames until a condition on stage.Flow holds, then asserts on
 * the flow, the captured log and the recorded service calls. Stored values have to be written
 * before the stage is built, because the start already reads them.
 */
using Timberline.Sdk;
using Timberline.Sdk.RemoteConfig;

namespace Timberline.Tests.Flow;

/// <summary>
/// Tests of one xUnit collection run one after another, which the static Log.Capture used below
/// relies on.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class StartUpTests
{
    [Fact]
    public void AFirstLaunchGoesThroughTheTutorialStateToTheMainMenuWithoutALaunchAdvert()
    {
        // The advert key is on, so the count of zero interstitials below cannot come from this key
        // being off.
        using var stage = new AppStage(remoteValues: "{\"active_watch_ad_init\":\"true\"}");
        var states = new List<GameFlow.GameState?>();
        bool signedInBeforeMenu = false;
        stage.RunUntil(() =>
        {
            // Only changes are recorded, so many frames in Tutorial give one entry. The count is
            // tested first because states[^1] throws on an empty list; that also lets the initial
            // null in.
            if (states.Count == 0 || states[^1] != stage.Flow.CurrentState)
            {
                states.Add(stage.Flow.CurrentState);
            }

            // The flag sticks once set: a sign-in seen on any frame before the menu fails the
            // test, even though being signed in is fine later.
            signedInBeforeMenu |= stage.Flow.CurrentState != GameFlow.GameState.MainMenu && stage.Host.GameServices().IsAuthenticated;
            return stage.Flow.CurrentState == GameFlow.GameState.MainMenu;
        });
        stage.RunUntilInteractable();

        Assert.Equal([null, GameFlow.GameState.Tutorial, GameFlow.GameState.MainMenu], states);
        Assert.True(stage.Flow.IsTutorialFinished);
        Assert.Equal((3, 2), (stage.Flow.GamesToShowGoalText, stage.Flow.GamesToDelayShowingAds));
        Assert.Equal(0, stage.InterstitialShows);
        Assert.False(signedInBeforeMenu, "the sign-in started before the tutorial ended");
        Assert.Contains("tkfitu", stage.Sdk.Attribution.TrackedEvents.Select(e => e.EventToken));
    }

    [Fact]
    public void ALaterLaunchWaitsForNoFetchAndShowsTheLoadingScreenOnlyWhileItWaits()
    {
        MemorySettingsStore store = AppStage.ReturningPlayer();
        store.SetInt(GameFlow.KEY_DONE_1ST_FETCHED_REMOTE_CONFIGS, 1);
        using var stage = new AppStage(store, beforeStart: s => s.RemoteValues.RespondAlways(() => RemoteFetchResponse.Ok("{}")));
        bool loading = false;
        stage.RunUntil(() =>
        {
            // Sampled on every frame, because the screen is hidden again by the time the menu is
            // reached and a single look at the end would miss it.
            loading |= stage.Flow.LoadingUI!.SceneObject.ActiveSelf;
            return stage.Flow.CurrentState == GameFlow.GameState.MainMenu;
        }, 5);

        Assert.True(loading);
        Assert.False(stage.Flow.LoadingUI!.SceneObject.ActiveSelf);
        Assert.False(stage.Flow.Overlay!.ActiveSelf);
        Assert.True(stage.Flow.RemoteConfigsAreUpdated);
    }

    [Fact]
    public void AppServicesThatNeverReportReadyHoldTheStartForTenSecondsThenTheGameGoesOnWithAWarning()
    {
        using LogCapture log = Log.Capture();
        using var stage = new AppStage(AppStage.ReturningPlayer(), appServicesReady: false);

        // With the ten seconds of the test's name this stops at 9.5: no state has been entered yet
        // and the loading screen is still up. The remaining half second then falls inside the next
        // wait.
        stage.RunSeconds(GameFlow.APP_SERVICES_WAIT - 0.5);
        Assert.Null(stage.Flow.CurrentState);
        Assert.True(stage.Flow.LoadingUI!.SceneObject.ActiveSelf);

        stage.RunUntilState(GameFlow.GameState.MainMenu, 2);
        Assert.Contains(log.Warnings, w => w.Message.Contains("did not report ready", StringComparison.Ordinal));
        // The start went on without fetched values, so the settings checked here are the ones in
        // force when no remote record arrives.
        Assert.False(stage.Flow.RemoteConfigsAreUpdated);
        Assert.Equal(AppStage.LAUNCH_INTERSTITIAL, stage.Flow.AppLaunchInterstitialAdId);
        Assert.Equal((false, false, false, 180), (stage.Flow.InitWatchAd, stage.Flow.MinimizeWatchAd, stage.Flow.ActiveLogDifficult, stage.Flow.TimeMinimizedWatchAd));
    }

    [Theory]
    [InlineData("{\"ConfigID\":\"broken\",")]
    [InlineData("{\"ConfigID\":\"no_columns\",\"BoardSize\":0}")]
    [InlineData("[]")]
    public void AStoredRuleRecordThatCannotBePlayedGivesTheBuiltInOneWithAWarning(string text)
    {
        MemorySettingsStore store = AppStage.ReturningPlayer();
        store.SetString(GameFlow.KEY_GAME_CONFIG, text);
        using LogCapture log = Log.Capture();

        using var stage = new AppStage(store);

        // No frame is run before this, so the rule record is settled by the time the stage's
        // constructor returns.
        Assert.Equal("builtin_easy", stage.Flow.GameConfigs.ConfigID);
        Assert.Contains(log.Warnings, w => w.Message.StartsWith("[GameConfigs] ", StringComparison.Ordinal));
        Assert.Contains("builtin_easy", stage.Flow.DebugGameConfigString, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"CurrentTurn\":")]
    [InlineData("{\"CurrentTurn\":4,\"BoardData\":{\"ColumnCounts\":[3],\"Cells\":[1]}}")]
    public void AStoredGameThatCannotBeContinuedIsLeftWithAWarningAndTheMenuComesAsUsual(string text)
    {
        MemorySettingsStore store = AppStage.ReturningPlayer();
        store.SetString(GameFlow.KEY_SAVE_GAME, text);
        using LogCapture log = Log.Capture();
        using var stage = new AppStage(store);

        stage.RunUntilState(GameFlow.GameState.MainMenu);

        Assert.Contains(log.Warnings, w => w.Message.StartsWith("Load continue game with error: ", StringComparison.Ordinal));
        Assert.Null(stage.Controller);
        stage.RunUntilInteractable();
        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        // The second stored record says turn 4, so zero shows that Play began a new game.
        Assert.Equal(0, stage.Controller!.CurrentTurn);
    }

    [Fact]
    public void AReturningPlayerSignsInSilentlyAtLaunchAndGetsTheLaunchChecksButNoNewPlayerCounts()
    {
        using var stage = new AppStage(AppStage.ReturningPlayer(gamesToDelayAds: 0, gamesToShowGoal: 0));
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        stage.RunUntil(() => stage.Host.GameServices().IsAuthenticated, 5);

        // A first launch ends with 3 and 2 here; a returning player's stored zeros have to stay.
        Assert.Equal((0, 0), (stage.Flow.GamesToShowGoalText, stage.Flow.GamesToDelayShowingAds));
        Assert.Contains(stage.Ads.LoadCalls, c => c.AdUnitId == AppStage.LAUNCH_INTERSTITIAL);
    }

    [Fact]
    public void TheBackKeyOnTheMainMenuAsksWhetherToQuitAndYesQuits()
    {
        using AppStage stage = AppStage.AtMainMenu();
        stage.Game.Input.PressKey(Key.Escape);
        stage.Frames(2);
        MessageUI message = Assert.IsType<MessageUI>(stage.Flow.ExitConfirmation);

        // Back on the question is no, without a sound.
        int sounds = stage.Audio.Plays.Count;
        stage.Game.Input.PressKey(Key.Escape);
        stage.Frames(2);
        Assert.Null(stage.Flow.ExitConfirmation);
        // Compared with the count taken while the question was open, so sounds from opening it do
        // not matter.
        Assert.Equal(sounds, stage.Audio.Plays.Count);
        Assert.False(stage.App.QuitRequested);

        stage.Game.Input.PressKey(Key.Escape);
        stage.Frames(2);
        // Read again, since the earlier question was dismissed and this key press opened another.
        message = stage.Flow.ExitConfirmation!;
        stage.Click(message.YesButton!);
        Assert.True(stage.App.QuitRequested);
    }
}
