using Timberline.Sdk.Haptics;

namespace Timberline.Tests.Flow.Screens;

public sealed class PauseUITests
{
    public static TheoryData<string, string, bool> Buttons => new()
    {
        { "Content/CloseButton", "close", true },
        { "Content/Rows/ResumeButton", "close", true },
        { "Content/Rows/Buttons/HomeButton", "home", true },
        { "Content/Rows/Buttons/PlayAgainButton", "again", true },
        { "Content/Rows/Buttons/LeaderboardButton", "leaderboard", false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void EachButtonReportsItsCallbackWithTheTapSoundWhereItHasOne(string path, string expected, bool tap)
    {
        using var stage = new ScreenStage();
        (PauseUI pause, List<string> calls) = Open(stage);

        stage.Press(pause, path);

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
        Assert.Equal(0, stage.Settings.GetInt(GameFlow.KEY_SFX, 1));
        Assert.Empty(stage.Sounds);
        Assert.Equal(art.GetSprite(GameArt.TOGGLE_OFF), sound.Image!.Sprite);

        stage.Press(sound);
        Assert.True(stage.Flow.IsSfxOn);
        Assert.Equal(1, stage.Settings.GetInt(GameFlow.KEY_SFX, 0));
        Assert.Equal([ScreenStage.TAP], stage.Sounds);
        Assert.Equal(art.GetSprite(GameArt.TOGGLE_ON), sound.Image!.Sprite);
    }

    [Fact]
    public void WithoutHapticsTheVibrationRowIsHiddenAndThePopupClosesUp()
    {
        using var plain = new ScreenStage(haptics: false);
        (PauseUI without, _) = Open(plain);
        float heightWithout = without.SceneObject.Find("Content")!.RectTransform!.SizeDelta.Y;
        Assert.False(without.VibrateButton!.SceneObject.ActiveInHierarchy);
        plain.Dispose();

        using var phone = new ScreenStage(haptics: true);
        (PauseUI with, _) = Open(phone);
        float heightWith = with.SceneObject.Find("Content")!.RectTransform!.SizeDelta.Y;
        Assert.True(with.VibrateButton!.SceneObject.ActiveInHierarchy);

        // The rows close up rather than leave a hole where the switch would be.
        Assert.True(heightWith > heightWithout + 60f, $"{heightWith} vs {heightWithout}");
    }

    [Fact]
    public void TheVibrationSwitchWritesThroughTheFlowAndBuzzesWhenTurnedOn()
    {
        using var stage = new ScreenStage(haptics: true);
        (PauseUI pause, _) = Open(stage);

        stage.Press(pause.VibrateButton!);
        Assert.False(stage.Flow.IsVibrateOn);
        Assert.Equal(0, stage.Settings.GetInt(GameFlow.KEY_VIBRATE, 1));
        Assert.Empty(HapticFeedback.Current.Played);

        stage.Press(pause.VibrateButton!);
        Assert.True(stage.Flow.IsVibrateOn);
        Assert.Equal([HapticPattern.Success], HapticFeedback.Current.Played);
        Assert.Equal(2, stage.Taps);
    }

    private static (PauseUI Pause, List<string> Calls) Open(ScreenStage stage)
    {
        var calls = new List<string>();
        PauseUI pause = stage.Show<PauseUI>(PauseUI.NAME);
        pause.ShowPauseUI(() => calls.Add("leaderboard"), () => calls.Add("home"), () => calls.Add("again"), () => calls.Add("close"));

        // The popup slides in first.
        stage.RunFrames(30);
        return (pause, calls);
    }
}
