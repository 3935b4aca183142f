/*
 * Runs the whole application through AppStage and reaches the screens the way a player does, by
 * clicking from the main menu into the settings, the leaderboard, a game and its pause popup.
 * AtMainMenu returns a stage already waiting at the menu; a stage built directly has to be run
 * there first. Most steps wait on a state or condition before the next click, because screens
 * ignore presses while they are still arriving. Sounds, haptics and leaderboard calls are read
 * back from the stage's host and audio.
 */
using Timberline.Sdk;
using Timberline.Sdk.Haptics;

namespace Timberline.Tests.Flow;

/// <summary>The screens around a game, in the running application.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class ScreensTests
{
    [Fact]
    public void TheLoadingTextGrowsItsDotsOneStepPerFrameDurationAndStartsAgainAfterThree()
    {
        // With the app services not ready, the loading screen stays up for as long as the test
        // watches it.
        using var stage = new AppStage(appServicesReady: false);
        LoadingUI loading = stage.Flow.LoadingUI!;
        TextLabel text = loading.LoadingText!;
        // One frame has to pass before the animation is checked.
        stage.Frame();
        Assert.True(loading.IsAnimating);

        var seen = new List<string>();
        for (int i = 0; i < 120; i++)
        {
            if (seen.Count == 0 || seen[^1] != text.Text)
            {
                seen.Add(text.Text);
            }

            stage.Frame();
        }

        // The loop always runs its 120 frames, so more texts may follow; only the first seven are
        // compared, and a shorter list throws.
        Assert.Equal(["LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING", "LOADING.", "LOADING.."], seen[..7]);
        stage.Flow.HideLoading();
        Assert.False(loading.IsAnimating);
    }

    [Fact]
    public void ABestScoreFromTheLeaderboardReplacesTheMenusNumberWhateverBoardItNames()
    {
        using AppStage stage = AppStage.AtMainMenu();
        MainMenuUI menu = stage.Flow.MainMenu!;
        Assert.Equal("0", menu.BestScore!.Text);

        ((Tessra.Common.Native.IHighScoreListener)menu).RefreshLeaderboardScore("some_other_board", 4321);

        // The score came in through the IHighScoreListener interface, and the menu adds the
        // thousands separator itself.
        Assert.Equal("4,321", menu.BestScore.Text);
    }

    [Fact]
    public void TheMenusLeaderboardButtonOpensThePlatformsLeaderboardWithTheLocalBest()
    {
        using AppStage stage = AppStage.AtMainMenu();
        // Signing in has to finish before the score is reported, so that the board opened below
        // has a player and a score to show.
        stage.RunUntil(() => stage.Host.GameServices().IsAuthenticated, 5);
        stage.Flow.ReportUserScore(3210);
        stage.Frames(90);

        stage.Click(stage.Flow.MainMenu!.LeaderboardButton!);
        stage.Frames(2);

        // The game draws the platform's screen: the player's row, lit, under the name chosen in the settings.
        LeaderboardUI board = stage.Flow.LeaderboardUI!;
        Assert.True(stage.UI.IsActiveOnTop(board));
        Assert.Null(stage.Host.GameServices().Screen);
        // The host still records the request under the flow's board id, although no platform
        // screen is open.
        Assert.Equal([stage.Flow.LeaderboardId], stage.Host.GameServices().ShownLeaderboards);
        // Single also proves that the board holds just this one row.
        Assert.Equal(("1", "Player", "3,210", true), Assert.Single(board.Shown));
        Assert.Equal(3210, stage.Flow.LeaderboardManager!.GetLocalHighScore(stage.Flow.LeaderboardId));

        stage.Click(board.CloseButton!);
        Assert.Null(stage.Flow.LeaderboardUI);
        Assert.True(stage.UI.IsActiveOnTop(stage.Flow.MainMenu!));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSettingsPopupShowsTheVibrationSwitchOnlyWithHapticsAndItsPicturesFollowTheSwitches(bool haptics)
    {
        using var stage = new AppStage(haptics: haptics);
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        // Reaching the state is not enough: the menu may not take clicks yet.
        stage.RunUntilInteractable();
        stage.Click(stage.Flow.MainMenu!.SettingButton!);
        SettingUI settings = stage.Flow.SettingsUI!;

        Assert.Equal(haptics, settings.VibrateButton!.SceneObject.ActiveSelf);
        // Taken before the click, as the same image is compared with it afterwards.
        Sprite? on = settings.SoundButton!.Image!.Sprite;
        stage.Click(settings.SoundButton);
        Assert.False(stage.Flow.IsSfxOn);
        Assert.NotEqual(on, settings.SoundButton.Image.Sprite);
        Assert.Equal(settings.SoundButton.SpriteState.HighlightedSprite, settings.SoundButton.Image.Sprite);

        if (haptics)
        {
            // Played keeps growing over the stage's life, so earlier entries are counted and
            // skipped below.
            int felt = stage.Host.Haptics().Played.Count;
            stage.Click(settings.VibrateButton);
            Assert.False(stage.Flow.IsVibrateOn);
            stage.Click(settings.VibrateButton);
            Assert.True(stage.Flow.IsVibrateOn);
            // Two clicks leave one pattern: turning vibration off gives none, turning it on gives
            // Success.
            Assert.Equal([HapticPattern.Success], stage.Host.Haptics().Played.Skip(felt));
        }

        stage.Click(settings.CloseButton!);
        Assert.Null(stage.Flow.SettingsUI);
    }

    [Fact]
    public void TurningSoundsOnInThePausePopupPlaysTheTapAndTurningThemOffPlaysNone()
    {
        using AppStage stage = AppStage.AtMainMenu(AppStage.ReturningPlayer());
        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        // The pause button is pressed only once the game is ready for a shot.
        stage.WaitForShot();
        stage.Click(stage.Controller!.PlayUI!.PauseButton!);
        PauseUI pause = stage.Controller.PauseUI!;

        // Drops everything heard on the way here, so the lists below hold only what the next click
        // causes.
        stage.Audio.Clear();
        stage.Click(pause.SoundButton!);
        Assert.Empty(stage.Audio.Audible);

        stage.Click(pause.SoundButton!);
        Assert.Equal([GameSounds.TAP_BUTTON], stage.Audio.Audible.Select(p => p.Clip.Name));

        // Back closes the popup without a sound, and the game goes on.
        stage.Audio.Clear();
        stage.Game.Input.PressKey(Key.Escape);
        stage.Frames(2);
        Assert.Null(stage.Controller.PauseUI);
        // Looks at Plays and not just Audible, so a play that Audible leaves out would fail the
        // test too.
        Assert.Empty(stage.Audio.Plays);
    }

    [Theory]
    [InlineData(500, 500, false)]
    [InlineData(500, 501, true)]
    [InlineData(0, 0, false)]
    public void OnlyAScoreAboveTheBestOpensTheHighScoreScreenWithItsSound(int best, int score, bool celebrated)
    {
        using AppStage stage = AppStage.AtMainMenu();
        // The result screen is opened straight over the menu without a game, so best and score can
        // be chosen freely.
        ResultUI result = stage.UI.ShowUIOnTop<ResultUI>(ResultUI.NAME);
        stage.Audio.Clear();
        int again = 0;

        result.ShowResult(() => again++, best, score);
        // Called directly, past the button, while the sequence is still playing: the screen itself
        // has to refuse it.
        result.PlayAgain();
        Assert.Equal(0, again);
        // Without a celebration nothing sets HighScore, so the end of the animation is the other
        // way out of the wait.
        stage.RunUntil(() => result.HighScore != null || !result.IsPlayAnim, 10);

        Assert.Equal(celebrated, result.HighScore != null);
        Assert.Equal(celebrated, stage.Audio.Plays.Any(p => p.Clip.Name == GameSounds.HIGH_SCORE));
        if (celebrated)
        {
            HighScoreUI highScore = result.HighScore!;
            Assert.False(highScore.ContinueButton!.Interactable);
            // No separator is expected because the only celebrated score, 501, is below a
            // thousand.
            Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), highScore.TextHighScore!.Text);
            Assert.Same(ResultUI.BlurOverlayTexture, highScore.BlurMaterial!.MainTexture);
            Assert.Equal(ShaderNames.BLUR, highScore.BlurMaterial.ShaderName);

            // Back closes it even before its button wakes; on the result screen itself back does nothing.
            stage.Game.Input.PressKey(Key.Escape);
            stage.Frames(2);
            Assert.Null(result.HighScore);
            // Back is tried again only after the animation has ended, so its having no effect is
            // not just the sequence blocking input.
            stage.RunUntil(() => !result.IsPlayAnim, 10);
            stage.Game.Input.PressKey(Key.Escape);
            stage.Frames(2);
            Assert.True(result.SceneObject.ActiveInHierarchy);
        }

        stage.RunUntil(() => result.Score!.CurrentValue == score, 5);
        // The panel shows the new best: 501 when 500 is beaten, and 500 when it is only equalled.
        Assert.Equal(Math.Max(best, score).ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), result.BestScore!.Text);
        stage.Click(result.PlayAgainButton!);
        // Exactly one call over the whole test, so the early PlayAgain was dropped and not kept
        // for later.
        Assert.Equal(1, again);
    }

    [Theory]
    [InlineData(720, 1280, 720, 1280)]
    [InlineData(720, 960, 720, 960)]
    [InlineData(720, 1560, 590, 1280)]
    public void TheHighScoreCaptureIsSizedFromTheViewsShape(int width, int height, int captureWidth, int captureHeight)
    {
        // The cast comes before the division; in whole numbers 720 / 1280 would be 0. For 720 by
        // 1560 the ratio is about 0.4615, and 1280 times that is 590.8, cut to 590.
        Assert.Equal((captureWidth, captureHeight), ResultUI.CaptureSize((float)width / height));
    }

    [Fact]
    public void TheTutorialFromTheSettingsEndsInTheMenuAndGivesAReturningPlayerNoNewCounts()
    {
        using AppStage stage = AppStage.AtMainMenu(AppStage.ReturningPlayer());
        stage.Click(stage.Flow.MainMenu!.SettingButton!);
        stage.Click(stage.Flow.SettingsUI!.TutorialButton!);

        stage.RunUntilState(GameFlow.GameState.Tutorial);
        // The popup must be gone once the tutorial runs, or it would lie over the board.
        Assert.Null(stage.Flow.SettingsUI);
        // The tutorial plays through to the menu with no clicks from the test.
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        // Both counters stay at zero because the player had already finished the tutorial before;
        // replaying it must not hand out a newcomer's allowance.
        Assert.Equal((0, 0), (stage.Flow.GamesToShowGoalText, stage.Flow.GamesToDelayShowingAds));
        Assert.Equal(4, stage.Flow.GameConfigs.NumTurnsToMoveBoardDown);
    }
}
