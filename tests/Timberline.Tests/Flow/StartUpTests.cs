namespace Timberline.Tests.Flow;

public sealed class StartUpTests
{
    [Fact]
    public void AFirstLaunchGoesThroughTheTutorialStateToTheMainMenuWithoutALaunchAdvert()
    {
        using var stage = new AppStage();
        var states = new List<GameFlow.GameState?>();
        for (int i = 0; i < 600 && stage.Flow.CurrentState != GameFlow.GameState.MainMenu; i++)
        {
            stage.Frame();
            if (states.Count == 0 || states[^1] != stage.Flow.CurrentState)
            {
                states.Add(stage.Flow.CurrentState);
            }
        }

        Assert.Equal([null, GameFlow.GameState.Tutorial, GameFlow.GameState.MainMenu], states);
        Assert.True(stage.Flow.IsTutorialFinished);
        Assert.NotNull(stage.Flow.MainMenu);
        Assert.Equal(0, stage.Ads.LoadCalls.Count(c => c.AdUnitId == AppStage.LAUNCH_INTERSTITIAL && stage.Ads.ShowCalls.Count > 0));
        Assert.Equal(0, stage.InterstitialShows);
    }
}
