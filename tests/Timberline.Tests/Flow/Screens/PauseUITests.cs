/*
 * Opens the pause popup on a ScreenStage and checks what each button and the back key report,
 * which of them tick, and how the sound and vibration switches reach the flow, the settings store
 * and the button pictures. Every test goes through Open, which attaches the recording callbacks
 * and waits for the slide-in before anything is pressed. The switches are read in three places,
 * the flow, the store and the popup, since a change has to arrive in all of them.
 */
using Timberline.Sdk;
using Timberline.Sdk.Haptics;

namespace Timberline.Tests.Flow.Screens;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class PauseUITests
{
    /// <summary>
    /// Path of the button, name its callback records, and whether a tap is heard. Close and resume
    /// share one callback, and the leaderboard button is the silent one.
    /// </summary>
    public static TheoryData<string, string, bool> Buttons => new()
    {
        { "Content/CloseButton", "close", true },
        { "Content/ResumeButton", "close", true },
        { "Content/Actions/HomeButton", "home", true },
        { "Content/Actions/PlayAgainButton", "again", true },
        { "Content/Actions/LeaderboardButton", "leaderboard", false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void EachButtonReportsItsCallbackWithTheTapSoundWhereItHasOne(string path, string expected, bool tap)
    {
        using var stage = new ScreenStage();
        (PauseUI pause, List<string> calls) = Open(stage);

        stage.Press(pause, path);

        // Comparing the whole list also catches a press that reports twice or sets off a second
        // callback.
        Assert.Equal([expected], calls);
        Assert.Equal(tap ? 1 : 0, stage.Taps);
    }

    [Fact]
    public void TheBackKeyClosesWithoutASound()
    {
        using var stage = new ScreenStage();
        (_, List<string> calls) = Open(stage);

        stage.Back();

        Assert.Equal(["close"], calls);
        Assert.Empty(stage.Sounds);
    }

    [Fact]
    public void TheSoundSwitchWritesThroughTheFlowAndTicksOnlyWhenTurnedOn()
    {
        using var stage = new ScreenStage();
        (PauseUI pause, _) = Open(stage);
        Button sound = pause.SoundButton!;
        GameArt art = Gameplay.PlayStage.SharedArt;

        stage.Press(sound);
        Assert.False(stage.Flow.IsSfxOn);
        // The fallback is the opposite of the expected value here and in the check for on below,
        // so a missing entry cannot pass for a written one.
        Assert.Equal(0, stage.Settings.GetInt(GameFlow.KEY_SFX, 1));
        Assert.Empty(stage.Sounds);
        Assert.Equal(art.ButtonStates(GameArt.SOUND_OFF), sound.SpriteState);
        // The drawn image is compared as well as the sprite set: swapping the set alone would
        // leave the old picture on screen until the next pointer change.
        Assert.Equal(art.ButtonStates(GameArt.SOUND_OFF).HighlightedSprite, sound.Image!.Sprite);

        stage.Press(sound);
        Assert.True(stage.Flow.IsSfxOn);
        Assert.Equal(1, stage.Settings.GetInt(GameFlow.KEY_SFX, 0));
        Assert.Equal([ScreenStage.TAP], stage.Sounds);
        Assert.Equal(art.ButtonStates(GameArt.SOUND_ON).HighlightedSprite, sound.Image!.Sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheVibrationSwitchShowsOnlyWithHapticsAndTheRowStaysCentred(bool haptics)
    {
        using var stage = new ScreenStage(haptics);
        (PauseUI pause, _) = Open(stage);

        Assert.Equal(haptics, pause.VibrateButton!.SceneObject.ActiveInHierarchy);
        float sound = pause.SoundButton!.SceneObject.RectTransform!.AnchoredPosition.X;
        float vibrate = pause.VibrateButton.SceneObject.RectTransform!.AnchoredPosition.X;
        // Two switches sit at opposite offsets that add up to zero; a lone sound switch must sit
        // at zero itself.
        Assert.Equal(0f, haptics ? sound + vibrate : sound, 0.01f);
    }

    [Fact]
    public void TheVibrationSwitchWritesThroughTheFlowAndBuzzesWhenTurnedOn()
    {
        using var stage = new ScreenStage(haptics: true);
        (PauseUI pause, _) = Open(stage);

        stage.Press(pause.VibrateButton!);
        Assert.False(stage.Flow.IsVibrateOn);
        Assert.Equal(0, stage.Settings.GetInt(GameFlow.KEY_VIBRATE, 1));
        Assert.Empty(stage.Game.Host.Haptics().Played);

        stage.Press(pause.VibrateButton!);
        Assert.True(stage.Flow.IsVibrateOn);
        // Off and on again give a single buzz, so the press that turned vibration off added none,
        // while both presses tick.
        Assert.Equal([HapticPattern.Success], stage.Game.Host.Haptics().Played);
        Assert.Equal(2, stage.Taps);
    }

    private static (PauseUI Pause, List<string> Calls) Open(ScreenStage stage)
    {
        var calls = new List<string>();
        PauseUI pause = stage.Show<PauseUI>(PauseUI.NAME);
        // All four callbacks have the same type, so swapping two would still compile; the recorded
        // names are what expose a wrong order.
        pause.ShowPauseUI(() => calls.Add("leaderboard"), () => calls.Add("home"), () => calls.Add("again"), () => calls.Add("close"));

        // The popup slides in first.
        stage.RunFrames(30);
        return (pause, calls);
    }
}
