namespace Timberline.Tests.Flow.Tutorial;

public sealed class TutorialFlowTests : IDisposable
{
    private AppStage? _stage;

    private AppStage Stage => _stage!;

    public void Dispose() => _stage?.Dispose();

    [Fact]
    public void AFirstLaunchStartsTheTutorialAtItsFirstStep()
    {
        Launch();

        TutorialUI ui = Stage.Flow.TutorialUI!;
        Assert.Equal("Tap the glowing column to shoot your piece up into it.", ui.HelpMessage);
        Assert.True(ui.IsHintShown);
        Assert.False(Stage.Controller!.PlayUI!.PauseButton!.SceneObject.ActiveInHierarchy);
    }

    private void Launch(MemorySettingsStore? settings = null)
    {
        _stage = new AppStage(settings);
        Stage.RunUntilState(GameFlow.GameState.Tutorial);
        Stage.RunUntil(() => Stage.Controller!.IsTouchAble, "control of the first piece");
    }
}
