/*
 * Plays the end of a game on a ScreenStage from ShowResult onwards, which takes the play-again
 * callback, the old best and the new score. The banner crosses the view first; then a score above
 * the best opens HighScoreUI, and otherwise the result panel arrives and counts up. Play again
 * works only once the panel has finished. Tests step through this with RunUntil, which gives up
 * after a frame limit and returns whether its condition was met, so its result is asserted.
 */
namespace Timberline.Tests.Flow.Screens;

/// <summary>The game-over sequence and the new-best celebration over the blurred capture.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class ResultScreensTests
{
    [Fact]
    public void TheBannerSlidesThroughThenThePanelCountsUpAndOnlyThenTakesPlayAgain()
    {
        using var stage = new ScreenStage();
        int again = 0;
        ResultUI result = stage.Show<ResultUI>(ResultUI.NAME);
        result.ShowResult(() => again++, 500, 320);
        Transform banner = result.OutOfMoves!.Transform;
        // Half the view's width in world units; beyond plus or minus this value the banner is out
        // of sight.
        float edge = stage.UI.CameraUI!.OrthographicSize * stage.UI.CameraUI.Aspect;

        Assert.True(banner.Position.X > edge, $"The banner starts at {banner.Position.X}, inside the view.");
        Assert.False(result.Content!.ActiveSelf);
        stage.RunFrames(30);
        // After 30 frames the banner rests in the middle, between its entry from the right and its
        // exit to the left.
        Assert.Equal(0f, banner.LocalPosition.X, 0.01f);

        Assert.True(stage.RunUntil(() => result.Content.ActiveSelf));
        Assert.True(banner.Position.X < -edge, $"The banner ends at {banner.Position.X}, inside the view.");
        // 320 is below the best of 500, so no celebration comes between the banner and the panel.
        Assert.Null(result.HighScore);
        Assert.DoesNotContain(ScreenStage.HIGH_SCORE, stage.Sounds);

        // The panel is still arriving: the press is ignored.
        Assert.True(result.IsPlayAnim);
        stage.Press(result.PlayAgainButton!);
        Assert.Equal(0, again);
        Assert.Equal(0, stage.Taps);

        // A counter that has not started is not running either, so the final value is checked too.
        Assert.True(stage.RunUntil(() => !result.Score!.IsRunning && result.Score.CurrentValue == 320));
        Assert.Equal("500", result.BestScore!.Text);
        stage.Back();
        // The back key never stands in for play again, not even once the panel is ready.
        Assert.Equal(0, again);

        stage.Press(result.PlayAgainButton!);
        Assert.Equal(1, again);
        Assert.Equal(1, stage.Taps);
    }

    [Theory]
    [InlineData(500, false)]
    [InlineData(501, true)]
    public void OnlyAScoreAboveTheBestIsCelebrated(int score, bool celebrated)
    {
        using var stage = new ScreenStage();
        ResultUI result = stage.Show<ResultUI>(ResultUI.NAME);
        result.ShowResult(() => { }, 500, score);

        // Stops at whichever comes first. With 500 against 500 that is the panel, with 501 the
        // celebration.
        Assert.True(stage.RunUntil(() => result.HighScore != null || result.Content!.ActiveSelf));

        Assert.Equal(celebrated, result.HighScore != null);
        Assert.Equal(celebrated, stage.Sounds.Contains(ScreenStage.HIGH_SCORE));
    }

    [Fact]
    public void TheCelebrationShowsTheScoreOverItsOwnBlurOfTheCaptureAndBackClosesItAtOnce()
    {
        using var stage = new ScreenStage();
        ResultUI result = stage.Show<ResultUI>(ResultUI.NAME);
        result.ShowResult(() => { }, 100, 2475);
        Assert.True(stage.RunUntil(() => result.HighScore != null));
        HighScoreUI high = result.HighScore!;

        Assert.Equal("2,475", high.TextHighScore!.Text);
        Assert.Equal((720, 1280), (ResultUI.BlurOverlayTexture!.Width, ResultUI.BlurOverlayTexture.Height));
        // The blur uses the capture held in the static texture but a material of its own, so
        // changes to it do not touch the overlay material.
        Assert.Same(ResultUI.BlurOverlayTexture, high.BlurMaterial!.MainTexture);
        Assert.NotSame(high.BlurOverlayMaterial, high.BlurMaterial);
        Assert.Equal(ShaderKind.Blur, high.BlurMaterial.Shader);
        Assert.False(high.ContinueButton!.Interactable);

        // Back closes it even before the continue button wakes.
        stage.RunFrames(2);
        stage.Back();
        Assert.Null(result.HighScore);
        Assert.False(stage.UI.IsActive(high));
        Assert.True(result.Content!.ActiveSelf);
    }

    [Fact]
    public void TheContinueButtonWakesWhenThePanelHasPlayedAndClosesWithATap()
    {
        using var stage = new ScreenStage();
        ResultUI result = stage.Show<ResultUI>(ResultUI.NAME);
        result.ShowResult(() => { }, 100, 200);
        Assert.True(stage.RunUntil(() => result.HighScore != null));
        HighScoreUI high = result.HighScore!;

        // The limit is 120 frames here instead of the default 600, so a button that wakes far too
        // late fails.
        Assert.True(stage.RunUntil(() => high.ContinueButton!.Interactable, 120));
        stage.Press(high.ContinueButton!);

        Assert.Null(result.HighScore);
        Assert.Equal(1, stage.Taps);
        // Closing the celebration lets the result screen's own sequence run on to its end.
        Assert.True(stage.RunUntil(() => !result.IsPlayAnim));
    }

    [Fact]
    public void TheTwoGlowsTurnAtTheirOwnSpeeds()
    {
        using var stage = new ScreenStage();
        ResultUI result = stage.Show<ResultUI>(ResultUI.NAME);
        // Any score above a best of 0 opens the celebration, which is where the glows are.
        result.ShowResult(() => { }, 0, 10);
        Assert.True(stage.RunUntil(() => result.HighScore != null));
        HighScoreUI high = result.HighScore!;
        float light = high.Light!.LocalRotation;
        float light1 = high.Light1!.LocalRotation;

        stage.RunFrames(60);

        // Compares the turn since the first reading, as the glows may already have moved by the
        // time the screen is found.
        Assert.Equal(11f, high.Light.LocalRotation - light, 0.1f);
        Assert.Equal(25f, high.Light1.LocalRotation - light1, 0.1f);
    }

    /// <summary>
    /// The capture fits inside 720 by 1280. At 3:4 the width stays 720 and the height is 720 / 0.75
    /// = 960. At 9:19.5 a width of 720 would need 1560 rows, so the height stops at 1280 and the
    /// width, 590.8, is cut to 590.
    /// </summary>
    [Theory]
    [InlineData(9f / 16f, 720, 1280)]
    [InlineData(3f / 4f, 720, 960)]
    [InlineData(9f / 19.5f, 590, 1280)]
    public void TheCaptureKeepsTheViewsShape(float aspect, int width, int height) =>
        Assert.Equal((width, height), ResultUI.CaptureSize(aspect));
}
