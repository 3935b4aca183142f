/*
 * Opens each screen name that ScreenPreview lists on a stage of its own and runs frames until the
 * preview reports a shown screen, which must be active both in the scene and for the UI manager; a
 * name off the list must throw.
 */
using Timberline.Tests.Flow.Screens;
using Timberline.Tools;

namespace Timberline.Tests.Tools;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class ScreenPreviewTests
{
    public static TheoryData<string> Names => [.. ScreenPreview.Names];

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryNamedScreenOpensOnTop(string name)
    {
        using var stage = new ScreenStage();
        ScreenPreview preview = ScreenPreview.Open(stage.Flow, Gameplay.PlayStage.SharedArt, name);

        // Ten frames of slack beyond SETTLE_FRAMES; a screen that comes later fails here.
        Assert.True(stage.RunUntil(() => preview.Shown != null, ScreenPreview.SETTLE_FRAMES + 10));
        stage.RunFrames(5);

        Assert.True(preview.Shown!.SceneObject.ActiveInHierarchy);
        Assert.True(stage.UI.IsActive(preview.Shown));
    }

    [Fact]
    public void AnUnknownNameIsRefused()
    {
        using var stage = new ScreenStage();
        Assert.Throws<ArgumentException>(() => ScreenPreview.Open(stage.Flow, Gameplay.PlayStage.SharedArt, "nothing"));
    }
}
