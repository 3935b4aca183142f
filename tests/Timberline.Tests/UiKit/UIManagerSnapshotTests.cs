/*
 * Tests dialogs that open over a picture of the screens beneath them, and the pool that lends out
 * the images holding those pictures. ShowUIWithOverlayBackgroundAsync returns a routine that does
 * its work within the next RunFrame, so the tests must run a frame before they look at the stack
 * or the background. From then on the top group owns the image, until its last screen is released
 * and the image returns to poolOverlayBackgrounds. Other tests call the pool and CaptureUIScreen
 * directly.
 */
using Tessra.Common.UI;

namespace Timberline.Tests.UiKit;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class UIManagerSnapshotTests : IDisposable
{
    private readonly UiStageFixture _stage = new("A", "D", "E");

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_dialog_over_a_snapshot_appears_at_the_end_of_the_frame_configured_before_it_starts()
    {
        _stage.Show("A");
        _stage.Log.Clear();
        UiStageFixture.LoggingScreen? dialog = null;

        Routine show = _stage.Manager.ShowUIWithOverlayBackgroundAsync<UiStageFixture.LoggingScreen>("D", d =>
        {
            _stage.Log.Add("configured");
            dialog = d;
        });

        Assert.False(show.IsDone);
        Assert.Empty(_stage.Log);
        // Taken before the frame as a baseline: the finished frame must count more target
        // switches, which shows that drawing went to the snapshot as well.
        int switches = _stage.Game.Backend.Current.TargetSwitches;
        _stage.Game.RunFrame();

        Assert.True(show.IsDone);
        // The callback runs between the active and start hooks, so a dialog can be given its data
        // before OnUIStart reads it.
        Assert.Equal(["A.deactive", "D.active", "configured", "D.start"], _stage.Log);
        Assert.Equal("D | [A]", _stage.Stack());
        Image background = _stage.Manager.VisibleUIs[0].Background!;
        Assert.Same(dialog!.SceneObject, background.SceneObject.Parent);
        // As first child, the picture lies behind the dialog's other children.
        Assert.Equal(0, background.SceneObject.SiblingIndex);
        Assert.True(background.SceneObject.ActiveSelf);
        Assert.IsType<RenderTarget>(background.Texture);
        Assert.Equal((360, 640), (background.Texture!.Width, background.Texture.Height));
        Assert.True(_stage.Game.Backend.LastFrame.TargetSwitches > switches, "the picture was not drawn into the snapshot");
    }

    [Fact]
    public void The_snapshot_goes_back_to_the_pool_only_when_its_group_is_empty()
    {
        _stage.Show("A");
        _stage.Manager.ShowUIWithOverlayBackgroundAsync<UiStageFixture.LoggingScreen>("D", null);
        _stage.Game.RunFrame();
        Image background = _stage.Manager.VisibleUIs[0].Background!;
        _stage.Show("E");

        // E was shown without overlap and so joined D's group. Releasing it leaves D there, and
        // the picture must stay in use.
        _stage.Manager.ReleaseUI(_stage.Live("E"), true);
        Assert.Empty(_stage.Manager.poolOverlayBackgrounds);
        Assert.True(background.SceneObject.ActiveSelf);

        // D was the last screen of the group. Its background was a child of D, so it must move to
        // the layer root before D is destroyed, or it would be destroyed too.
        _stage.Manager.ReleaseUI(_stage.Live("D"), true);
        Assert.Equal([background], _stage.Manager.poolOverlayBackgrounds);
        Assert.False(background.SceneObject.ActiveSelf);
        Assert.False(background.SceneObject.IsDestroyed);
        Assert.Same(_stage.Manager.UILayers[0], background.SceneObject.Parent);
        Assert.Equal("A", _stage.Stack());

        // The next dialog takes it again.
        _stage.Manager.ShowUIWithOverlayBackgroundAsync<UiStageFixture.LoggingScreen>("D", null);
        _stage.Game.RunFrame();
        Assert.Same(background, _stage.Manager.VisibleUIs[0].Background);
        Assert.Empty(_stage.Manager.poolOverlayBackgrounds);
    }

    [Fact]
    public void Pooled_backgrounds_are_made_ahead_and_handed_out_in_order()
    {
        UIManager m = _stage.Manager;
        m.InitPoolBackgrounds(2);
        Image first = m.poolOverlayBackgrounds[0];
        Image second = m.poolOverlayBackgrounds[1];
        Assert.All(m.poolOverlayBackgrounds, b => Assert.Equal(("GameUI-Overlay", false), (b.SceneObject.Name, b.SceneObject.ActiveSelf)));
        Assert.Same(m.UnlitTextureColorMaterial, first.Material);

        Assert.Same(first, m.GetBackgroundFromPool());
        m.StoreBackgroundToPool(first, 0);
        // The pool works as a queue: with first taken and stored again it holds second, first. Two
        // calls empty it and the third has to make a new image.
        Assert.Same(second, m.GetBackgroundFromPool());
        Assert.Same(first, m.GetBackgroundFromPool());
        Image made = m.GetBackgroundFromPool();
        Assert.NotSame(first, made);
        Assert.NotSame(second, made);
    }

    [Fact]
    public void A_background_destroyed_with_its_screen_is_not_handed_out_again()
    {
        UIManager m = _stage.Manager;
        m.InitPoolBackgrounds(1);
        Image doomed = m.poolOverlayBackgrounds[0];
        doomed.SceneObject.DestroyImmediate();

        Image fresh = m.GetBackgroundFromPool();

        Assert.NotSame(doomed, fresh);
        Assert.False(fresh.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Capturing_the_screen_under_a_layer_restores_the_layers_and_the_camera()
    {
        UIManager m = _stage.Manager;
        _stage.Show("A", layer: 1);
        RenderTarget target = _stage.Game.Backend.CreateRenderTarget(360, 640, "capture");
        SceneObject upper = m.UILayers[1];

        Routine capture = m.StartRoutine(m.CaptureUIScreen(target, 0));
        _stage.Game.RunFrame();

        Assert.True(capture.IsDone);
        // The upper layer and the camera must end as they were before the capture, or later frames
        // would go on drawing into the target.
        Assert.True(upper.ActiveSelf);
        Assert.True(m.CameraUI!.Enabled);
        Assert.Null(m.CameraUI.TargetTexture);
    }
}
