namespace Timberline.Tests.Flow;

/// <summary>A screen that waits for the player costs a frame's drawing and nothing more: no garbage at all.</summary>
[Collection(TestCollections.ALONE)]
public sealed class IdleFrameAllocationTests
{
    private const int FRAMES = 600;

    [Fact]
    public void TheMainMenuAndAPausedGameAllocateNothingFrameAfterFrame()
    {
        using AppStage stage = AppStage.AtMainMenu(AppStage.ReturningPlayer());

        // Warm-up: the banner's delay, the first fetch and the frame-rate monitor's first windows have passed.
        stage.Frames(900);
        Assert.Equal([], AllocatingFrames(stage));

        stage.Click(stage.Flow.MainMenu!.PlayButton!);
        stage.RunUntilState(GameFlow.GameState.Play);
        stage.WaitForShot();
        stage.Click(stage.Controller!.PlayUI!.PauseButton!);
        stage.Frames(900);
        Assert.NotNull(stage.Controller.PauseUI);
        Assert.Equal([], AllocatingFrames(stage));
    }

    private static List<string> AllocatingFrames(AppStage stage)
    {
        var frames = new List<string>();
        int collections = GC.CollectionCount(0);
        for (int i = 0; i < FRAMES; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stage.Game.RunFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0)
            {
                frames.Add($"frame {i}: {bytes} B");
            }
        }

        if (GC.CollectionCount(0) != collections)
        {
            frames.Add("a collection ran");
        }

        return frames;
    }
}
