/*
 * Drives the real screens through ScreenStage: a test shows a screen, hands it callbacks that
 * record their names, presses buttons or the back key, and compares the calls, the audible sounds
 * and the flow's switches. Showing a screen only brings it up; ShowMainMenu or Show must follow to
 * attach the callbacks. Popups get 30 frames before they are pressed. UIManager.Instance is
 * static, so each test disposes its stage, and the shared collection keeps these classes from
 * running in parallel.
 */
using Tessra.Common.UI;
using Timberline.Sdk;
using Timberline.Sdk.Haptics;

namespace Timberline.Tests.Flow.Screens;

/// <summary>The main menu, the settings popup, the exit confirmation and the loading screen.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class MenuScreensTests
{
    [Fact]
    public void TheMenuButtonsReportWithATapAndTheBackKeyAsksWithout()
    {
        using var stage = new ScreenStage();
        var calls = new List<string>();
        MainMenuUI menu = stage.Show<MainMenuUI>(MainMenuUI.NAME);
        menu.ShowMainMenu(1234, () => calls.Add("play"), () => calls.Add("settings"), () => calls.Add("back"));
        Assert.Equal("1,234", menu.BestScore!.Text);

        stage.Press(menu.PlayButton!);
        stage.Press(menu.SettingButton!);
        stage.Press(menu.LeaderboardButton!);
        // The leaderboard button ticks like the others but calls none of the three callbacks,
        // hence three taps and two entries.
        Assert.Equal(["play", "settings"], calls);
        Assert.Equal(3, stage.Taps);

        stage.Back();
        Assert.Equal(["play", "settings", "back"], calls);
        Assert.Equal(3, stage.Taps);
    }

    [Theory]
    [InlineData("board_a")]
    [InlineData("")]
    public void ABestScoreFromAnyLeaderboardReplacesTheMenusNumber(string leaderboardId)
    {
        using var stage = new ScreenStage();
        MainMenuUI menu = stage.Show<MainMenuUI>(MainMenuUI.NAME);
        menu.ShowMainMenu(10, () => { }, () => { }, () => { });

        menu.RefreshLeaderboardScore(leaderboardId, 987);

        // The id is not matched against a board: in both rows 987 takes the place of the 10 shown
        // before.
        Assert.Equal("987", menu.BestScore!.Text);
    }

    [Fact]
    public void TheBackKeyOnTheMenuOpensTheExitQuestionWhoseBackKeyAnswersNoSilently()
    {
        using var stage = new ScreenStage();
        MainMenuUI menu = OpenMenu(stage);

        stage.Back();
        MessageUI message = stage.Flow.ExitConfirmation!;
        Assert.True(stage.UI.IsActiveOnTop(message));
        stage.RunFrames(30);

        stage.Back();
        Assert.Null(stage.Flow.ExitConfirmation);
        Assert.True(stage.UI.IsActiveOnTop(menu));
        // Nothing has been audible since the stage was built, so this covers both back presses.
        Assert.Empty(stage.Sounds);
        Assert.False(stage.Game.Services.App.QuitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheExitQuestionQuitsOnYesAndStaysOnNoWithATap(bool yes)
    {
        using var stage = new ScreenStage();
        MainMenuUI menu = OpenMenu(stage);
        stage.Back();
        MessageUI message = stage.Flow.ExitConfirmation!;
        stage.RunFrames(30);

        stage.Press(yes ? message.YesButton! : message.NoButton!);

        Assert.Equal(yes, stage.Game.Services.App.QuitRequested);
        // After yes the question stays open while the app quits; only no clears it and puts the
        // menu back on top.
        Assert.Equal(yes, stage.Flow.ExitConfirmation != null);
        Assert.Equal(1, stage.Taps);
        Assert.Equal(!yes, stage.UI.IsActiveOnTop(menu));
    }

    [Fact]
    public void TheSettingsSwitchesWriteThroughTheFlowAndTheButtonsReport()
    {
        // Haptics are needed here because the vibration switch is hidden without them.
        using var stage = new ScreenStage(haptics: true);
        var calls = new List<string>();
        SettingUI settings = stage.Show<SettingUI>(SettingUI.NAME);
        settings.Show(() => calls.Add("tutorial"), () => calls.Add("close"));
        stage.RunFrames(30);

        // Off is silent, on again ticks; vibration ticks both ways and buzzes only when it is on.
        stage.Press(settings.SoundButton!);
        Assert.False(stage.Flow.IsSfxOn);
        Assert.Empty(stage.Sounds);
        stage.Press(settings.SoundButton!);
        Assert.True(stage.Flow.IsSfxOn);
        Assert.Equal(1, stage.Taps);

        stage.Press(settings.VibrateButton!);
        Assert.False(stage.Flow.IsVibrateOn);
        // The fallback is 1, so reading 0 proves that the switch was written to the store.
        Assert.Equal(0, stage.Settings.GetInt(GameFlow.KEY_VIBRATE, 1));
        Assert.Empty(stage.Game.Host.Haptics().Played);
        stage.Press(settings.VibrateButton!);
        Assert.Equal([HapticPattern.Success], stage.Game.Host.Haptics().Played);
        // Taps is a running total: one from turning the sound on, then one for each vibration
        // press.
        Assert.Equal(3, stage.Taps);

        stage.Back();
        // The back key does nothing on this popup: neither callback has run.
        Assert.Empty(calls);

        stage.Press(settings.TutorialButton!);
        // The tutorial callback only records its name here, so the popup is still open for this
        // press.
        stage.Press(settings.CloseButton!);
        Assert.Equal(["tutorial", "close"], calls);
        Assert.Equal(5, stage.Taps);
    }

    [Fact]
    public void WithoutHapticsTheSettingsShowNoVibrationSwitch()
    {
        using var stage = new ScreenStage(haptics: false);
        SettingUI settings = stage.Show<SettingUI>(SettingUI.NAME);
        settings.Show(() => { }, () => { });
        stage.RunFrames(2);

        Assert.False(settings.VibrateButton!.SceneObject.ActiveInHierarchy);
        // The sound switch shows that the popup itself is up, so the hidden vibration switch is
        // not just part of a hidden screen.
        Assert.True(settings.SoundButton!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheLoadingDotsGrowToThreeAndStartAgainAndStopWhenHidden()
    {
        using var stage = new ScreenStage();
        LoadingUI loading = FlowScreens.BuildLoading(stage.UI.UILayers[UIManager.UI_LAYER_NORMAL], Gameplay.PlayStage.SharedArt);
        stage.UI.ShowUIOnTop(loading, UIManager.UI_LAYER_NORMAL);
        var seen = new List<string>();
        // Samples the text once per frame and keeps it only when it changes, so the list does not
        // depend on how many frames a step lasts. It ends at six texts, or after 150 frames if the
        // dots stall.
        for (int i = 0; i < 150 && seen.Count < 6; i++)
        {
            string text = loading.LoadingText!.Text;
            if (seen.Count == 0 || seen[^1] != text)
            {
                seen.Add(text);
            }

            stage.RunFrames(1);
        }

        Assert.Equal(["LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING", "LOADING."], seen);

        stage.UI.ReleaseUI(loading, false);
        // Releasing the screen must also end its animation, or the dots would go on changing
        // unseen.
        Assert.False(loading.IsAnimating);
    }

    /// <summary>
    /// Wires the settings and back callbacks to the flow itself instead of to a recorder, so the
    /// back key really opens the exit question.
    /// </summary>
    private static MainMenuUI OpenMenu(ScreenStage stage)
    {
        MainMenuUI menu = stage.Show<MainMenuUI>(MainMenuUI.NAME);
        menu.ShowMainMenu(0, () => { }, stage.Flow.ShowSettings, stage.Flow.OnBackButton);
        stage.RunFrames(1);
        return menu;
    }
}
