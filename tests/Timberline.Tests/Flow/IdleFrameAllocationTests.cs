namespace Timberline.Tests.Flow;

/// <summary>
/// A screen that waits for the player costs a frame's drawing and nothing more: no garbage at all, also with the
/// keyboard's focus shown on it (the player got there by keys alone).
/// </summary>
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

        // The keys: the focus shows on PLAY, and Enter presses it.
        FocusNavigator focus = stage.Host.Input.Focus;
        Press(stage, Key.Tab);
        Assert.True(stage.Flow.MainMenu!.PlayButton == focus.Current, focus.Current?.SceneObject.Name);
        Assert.True(focus.IsShown);
        Assert.Equal([], AllocatingFrames(stage));

        Press(stage, Key.Enter);
        stage.RunUntilState(GameFlow.GameState.Play);
        stage.WaitForShot();
        Press(stage, Key.P);
        stage.Frames(900);
        Assert.NotNull(stage.Controller!.PauseUI);
        Assert.Same(stage.Controller.PauseUI.CloseButton, focus.Current);
        Assert.Equal([], AllocatingFrames(stage));
    }

    private static void Press(AppStage stage, Key key)
    {
        stage.Game.Input.PressKey(key);
        stage.Frames(3);
    }

    private static List<string> AllocatingFrames(AppStage stage)
    {
        var frames = new List<string>();
        // The window starts with an empty young generation, so only what runs during it can cause a collection.
        GC.Collect();
        GC.WaitForPendingFinalizers();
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
