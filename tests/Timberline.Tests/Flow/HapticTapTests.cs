/*
 * Plays a real game on an AppStage with haptics on and watches a RecordingMotor for the tap that
 * follows a removal. ScoreOnce shoots until the score rises, once with vibration on and once with
 * it off, and the motor's list must grow only the first time.
 */
using Timberline.Sdk;
using Timberline.Sdk.Haptics;

namespace Timberline.Tests.Flow;

/// <summary>The light tap after a removal reaches the haptics stand-in and its motor, and the vibration switch stops it.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class HapticTapTests
{
    [Fact]
    public void ARemovalTapsLightlyThroughTheMotorUntilVibrationIsSwitchedOff()
    {
        using var stage = new AppStage(AppStage.ReturningPlayer(), haptics: true);
        var motor = new RecordingMotor();
        stage.Host.Haptics().Motor = motor;
        stage.RunUntilState(GameFlow.GameState.MainMenu);
        stage.RunUntilInteractable();
        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);

        ScoreOnce(stage);
        Assert.Contains(HapticPattern.LightTap, stage.Host.Haptics().Played);
        Assert.Contains(HapticPattern.LightTap, motor.Played);

        stage.Flow.IsVibrateOn = false;
        // Counted after the switch is turned off, so earlier taps do not matter and any later
        // pattern, not just a light tap, fails the test.
        int felt = motor.Played.Count;
        ScoreOnce(stage);
        Assert.Equal(felt, motor.Played.Count);
    }

    private static void ScoreOnce(AppStage stage)
    {
        int score = stage.Controller!.Score;
        // A shot may collect nothing, so this tries up to 40 and stops at the first rise in score.
        for (int i = 0; i < 40 && stage.Controller.Score == score; i++)
        {
            stage.Shoot(AutoPlayer.ChooseColumn(stage.Controller));
            stage.WaitForShot();
        }

        Assert.True(stage.Controller.Score > score, "Nothing was collected.");
    }

    private sealed class RecordingMotor : IHapticMotor
    {
        public List<HapticPattern> Played { get; } = [];

        public bool IsAvailable => true;

        public void Play(HapticPattern pattern) => Played.Add(pattern);
    }
}
