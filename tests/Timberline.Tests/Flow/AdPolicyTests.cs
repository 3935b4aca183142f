/*
 * Drives the whole application through AppStage to check when interstitials and banners are
 * loaded, shown or given up. Most tests start from AtMenu, which launches the application,
 * subscribes to shown interstitials and waits until the menu takes input. Earlier launches are
 * imitated by writing keys to the settings store before the stage is built, and waiting is
 * measured on the stage's manual clock. The placements of shown interstitials collect in
 * _placements, in order, and are compared at the end.
 */
using System.Globalization;

namespace Timberline.Tests.Flow;

/// <summary>When the application asks for adverts and shows them, on the house network with scripted loads.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class AdPolicyTests
{
    /// <summary>
    /// Only filled once Record has been called for the stage. The test that builds its stage
    /// without Record counts InterstitialShows instead.
    /// </summary>
    private readonly List<string> _placements = [];

    [Fact]
    public void WithAGraceCountOfTwoOnlyTheThirdGameOverOwesAnAdvertAndNothingIsAskedForBefore()
    {
        MemorySettingsStore store = AppStage.ReturningPlayer(gamesToDelayAds: 2);
        // The stored rules give a short board that fills quickly, so three full games can be
        // played within the test.
        store.SetString(GameFlow.KEY_GAME_CONFIG, JsonObjectSerializer.ToJson(AppStage.ShortGameRules(), GameRecords.Default));
        using AppStage stage = AtMenu(store);
        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);

        var counts = new List<(int Grace, bool Owed)>();
        for (int game = 0; game < 3; game++)
        {
            if (game > 0)
            {
                ResultUI result = stage.Controller!.ResultUI!;
                // A high score popup may open during the result animation. It has to be closed
                // before the animation can be waited out and the play again button clicked; if the
                // animation ends without one, there is nothing to close.
                stage.RunUntil(() => result.HighScore != null || !result.IsPlayAnim, 10);
                result.HighScore?.Close();
                stage.RunUntil(() => !result.IsPlayAnim, 10);
                stage.Click(result.PlayAgainButton!);
            }

            stage.RunSeconds(6);
            // Only the first two games are checked: by the third the grace count is down to 0, and
            // loads may begin.
            if (game < 2)
            {
                Assert.Equal((0, 0), (stage.InterstitialLoads, stage.BannerLoads));
            }

            stage.PlayToGameOver();
            counts.Add((stage.Flow.GamesToDelayShowingAds, stage.Flow.RequireWatchAds));
        }

        // Each game over uses up one grace game, 2 to 1 and then 1 to 0. Only the next one, with
        // none left, owes an advert.
        Assert.Equal([(1, false), (0, false), (0, true)], counts);
        Assert.Equal(0, stage.InterstitialShows);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 180 seconds away is already enough.
    /// </summary>
    [Theory]
    [InlineData(179, false)]
    [InlineData(180, true)]
    public void ReturningToTheAppShowsAnInterstitialOnlyAfterTheConfiguredTimeAway(int secondsAway, bool shown)
    {
        using AppStage stage = AtMenu(AppStage.ReturningPlayer(), "{\"active_watch_ad_minimize\":\"true\"}");
        Assert.True(stage.Flow.MinimizeWatchAd);
        // An interstitial must be ready before the pause, otherwise the 179 second case could pass
        // merely because there was nothing to show.
        stage.RunUntil(() => stage.Flow.TessraApp!.AdManager.IsInterstitialAdLoaded, 10);

        stage.Pause(true);
        stage.Clock.AdvanceSeconds(secondsAway);
        stage.App.NotifyPause(false);
        stage.Frames(3);

        Assert.Equal(shown ? [GameFlow.INTERSTITIAL_MINIMIZE] : [], _placements);
    }

    [Fact]
    public void TheResumeAfterAnInterstitialsOwnPauseShowsNoOtherHoweverLongItLasted()
    {
        using AppStage stage = AtMenu(AppStage.ReturningPlayer(), "{\"active_watch_ad_minimize\":\"true\"}");
        stage.RunUntil(() => stage.Flow.TessraApp!.AdManager.IsInterstitialAdLoaded, 10);

        stage.Flow.ShowInterstitial(GameFlow.INTERSTITIAL_ACTION_HOME, null, true);
        stage.Frames(2);
        // This pause arrives while the interstitial is playing, so it counts as the advert's own
        // and not as the player leaving.
        stage.Pause(true);
        // Waits until another interstitial is loaded, so that its absence after the resume is down
        // to the policy and not to a missing advert.
        stage.RunUntil(() => !stage.Flow.IsPlayingInterstitialAd && stage.Flow.TessraApp!.AdManager.IsInterstitialAdLoaded, 20);
        stage.Clock.AdvanceSeconds(600);
        stage.App.NotifyPause(false);
        stage.Frames(3);

        Assert.Equal([GameFlow.INTERSTITIAL_ACTION_HOME], _placements);

        // The next absence is an ordinary one.
        stage.Pause(true);
        stage.Clock.AdvanceSeconds(600);
        stage.App.NotifyPause(false);
        stage.Frames(3);
        // The exemption covers a single resume: the same 600 seconds away now does show an advert.
        Assert.Equal([GameFlow.INTERSTITIAL_ACTION_HOME, GameFlow.INTERSTITIAL_MINIMIZE], _placements);
    }

    [Fact]
    public void ALaunchInterstitialStillLoadingAfterSixSecondsIsAbandonedBehindTheLoadingScreen()
    {
        using AppStage stage = new(AppStage.ReturningPlayer(), remoteValues: "{\"active_watch_ad_init\":\"true\"}", beforeStart: s => s.LoadSeconds = 100);
        stage.RunUntilState(GameFlow.GameState.Init);
        Assert.True(stage.Flow.InitWatchAd);
        DateTime entered = stage.Clock.UtcNow;
        bool loadingShown = false;
        // The condition is evaluated on every frame, so the flag remembers that the loading screen
        // was up at some point, although it is hidden again once the menu is reached.
        stage.RunUntil(() =>
        {
            loadingShown |= stage.Flow.LoadingUI!.SceneObject.ActiveSelf;
            return stage.Flow.CurrentState == GameFlow.GameState.MainMenu;
        }, 20);

        double waited = (stage.Clock.UtcNow - entered).TotalSeconds;
        // The margins allow for time advancing in whole frames and for the steps around the change
        // of state.
        Assert.InRange(waited, GameFlow.TIME_OUT_INTERSTITIAL - 0.1, GameFlow.TIME_OUT_INTERSTITIAL + 0.2);
        Assert.True(loadingShown);
        Assert.False(stage.Flow.LoadingUI!.SceneObject.ActiveSelf);
        Assert.Equal(0, stage.InterstitialShows);
    }

    [Theory]
    [InlineData("{\"active_watch_ad_init\":\"true\"}", true)]
    [InlineData("{\"active_watch_ad_init\":\"false\"}", false)]
    public void ALoadedLaunchInterstitialIsShownWhenTheRemoteSwitchIsOn(string remoteValues, bool shown)
    {
        using AppStage stage = new(AppStage.ReturningPlayer(), remoteValues: remoteValues);
        // The handler has to be in place before any frame runs, because the launch advert is shown
        // on the way to the menu.
        Record(stage);
        stage.RunUntilState(GameFlow.GameState.MainMenu, 30);

        Assert.Equal(shown ? [GameFlow.INTERSTITIAL_LAUNCH] : [], _placements);
        Assert.Equal(shown ? 1 : 0, stage.Ads.ShowCalls.Count(c => c.AdUnitId == AppStage.LAUNCH_INTERSTITIAL));
    }

    [Fact]
    public void TheExitPenaltyWaitGivesUpAfterFiveSecondsAndTheGameStartsAnyway()
    {
        MemorySettingsStore store = AppStage.ReturningPlayer();
        // The stored value is the Unix time until which an advert is owed. Set 300 seconds ahead,
        // it cannot run out during the test, while the 100 second load keeps any advert from
        // arriving.
        store.SetString(GameFlow.KEY_REQUIRE_WATCH_ADS, Unix(AppStage.Start.AddSeconds(300)));
        using AppStage stage = AtMenu(store, beforeStart: s => s.LoadSeconds = 100);
        Assert.True(stage.Flow.RequireWatchAds);

        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        DateTime pressed = stage.Clock.UtcNow;
        Assert.True(stage.Flow.Overlay!.ActiveSelf);
        stage.RunUntilState(GameFlow.GameState.Play, 20);

        double waited = (stage.Clock.UtcNow - pressed).TotalSeconds;
        // The play state is reached only after the wait and part of a scene transition, so the
        // upper bound adds the transition's length.
        Assert.InRange(waited, GameFlow.TIME_OUT_EXIT_PENALTY, GameFlow.TIME_OUT_EXIT_PENALTY + GameFlow.SCENE_TRANSITION_DURATION);
        Assert.False(stage.Flow.Overlay.ActiveSelf);
        Assert.Empty(_placements);
    }

    /// <summary>
    /// The debt lasts 60 seconds from the game over. With 30 seconds gone it ends at Start + 30 and
    /// is still open; with 61 gone it ended at Start - 1, before the launch.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(61, false)]
    public void AGameFromTheMenuSoonAfterAGameOverWithoutItsAdvertPaysTheExitPenalty(int secondsSinceGameOver, bool penalty)
    {
        MemorySettingsStore store = AppStage.ReturningPlayer();
        store.SetString(GameFlow.KEY_REQUIRE_WATCH_ADS, Unix(AppStage.Start.AddSeconds(60 - secondsSinceGameOver)));
        using AppStage stage = AtMenu(store);
        stage.RunUntil(() => stage.Flow.TessraApp!.AdManager.IsInterstitialAdLoaded, 10);

        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play, 20);

        Assert.Equal(penalty ? [GameFlow.INTERSTITIAL_EXITPENALTY] : [], _placements);
        Assert.False(stage.Flow.RequireWatchAds);
    }

    [Fact]
    public void ABannerIsAskedForFiveSecondsIntoTheMenuAndTheBorderFollowsItInAGame()
    {
        using AppStage stage = AtMenu(AppStage.ReturningPlayer());
        // Stops half a second before the delay is up, and the next second of frames then crosses
        // it.
        stage.RunSeconds(GameFlow.BANNER_DELAY - 0.5);
        Assert.Equal(0, stage.BannerLoads);
        stage.RunSeconds(1);
        Assert.Equal(1, stage.BannerLoads);

        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        PlayUI play = stage.Controller!.PlayUI!;
        stage.RunUntil(() => play.RectAdBorder!.SceneObject.ActiveSelf, 15, "The border never came.");

        // The banner's position is in display pixels, and the factor converts it to the 1280 unit
        // high UI in which the border is placed, 24 units above the banner.
        float banner = stage.Flow.TessraApp!.AdManager.BannerPositionInPixels.Y * 1280f / stage.Host.Display.Height;
        Assert.Equal(banner + 24f, play.RectAdBorder!.AnchoredPosition.Y, 1);
        Assert.True(TouchPoints.OnCurrentPiece(stage.Controller).Y > play.AdBorderScreenPosY, "the current piece is under the border");
    }

    /// <summary>
    /// The DateTime must have Kind Utc, as DateTimeOffset would read an unspecified one as local
    /// time. Fractions of a second are dropped.
    /// </summary>
    private static string Unix(DateTime utc) => new DateTimeOffset(utc).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    private AppStage AtMenu(MemorySettingsStore store, string remoteValues = "{}", Action<AppStage>? beforeStart = null)
    {
        var stage = new AppStage(store, remoteValues: remoteValues, beforeStart: beforeStart);
        Record(stage);
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        // Reaching the menu state is not enough: the transition may still lock the UI, and a click
        // would then be lost.
        stage.RunUntilInteractable();
        return stage;
    }

    private void Record(AppStage stage) =>
        stage.Flow.TessraApp!.evtInterstitialAdShow += (placement, _, _) => _placements.Add(placement);
}
