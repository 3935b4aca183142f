/*
 * Plays the show, hide and fade routines of DialogAnim and the show routine of PopupAnim on a
 * headless stage, and checks where the panel is, how opaque the overlay is, and when input is
 * blocked and callbacks come. The constructor builds a dialog with a stretched overlay and a panel
 * at its rest position, and both animations work on those two. StartRoutine already runs a routine
 * up to its first wait, so the tests read the starting state before they run a frame.
 */
using System.Numerics;
using Tessra.Common.UI;

namespace Timberline.Tests.UiKit;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class DialogAnimTests : IDisposable
{
    private const float FULL_ALPHA = 0.8f;
    private static readonly Vector2 _rest = new(0f, 100f);

    private readonly UiStageFixture _stage = new();
    private readonly RectTransform _panel;
    private readonly Image _overlay;
    private readonly OpacityGroup _panelGroup;
    private readonly DialogAnim _anim;

    public DialogAnimTests()
    {
        SceneObject layer = _stage.Manager.UILayers[0];
        var dialog = new SceneObject("Dialog", layer, isRect: true);
        dialog.RectTransform!.Stretch();
        var overlay = new SceneObject("Overlay", dialog, isRect: true);
        overlay.RectTransform!.Stretch();
        _overlay = overlay.AddComponent<Image>();
        _overlay.Color = new Color(0f, 0f, 0f, FULL_ALPHA);
        var panel = new SceneObject("Panel", dialog, isRect: true);
        _panel = panel.RectTransform!;
        _panel.SizeDelta = new Vector2(500f, 300f);
        _panel.AnchoredPosition = _rest;
        _panelGroup = panel.AddComponent<OpacityGroup>();
        // Added last, when the panel stands at its rest position and the overlay has its full
        // alpha, the state the show routines must end in.
        _anim = dialog.AddComponent(new DialogAnim { ObjectContent = _panel, ImageOverlay = _overlay });
    }

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Showing_without_fade_hides_the_overlay_during_the_slide_and_shows_it_at_the_end()
    {
        Routine show = _anim.StartRoutine(_anim.PlayShow(false, 0f, 0f));
        // The panel's left edge must be at or beyond the right edge of the view, give or take a
        // rounding error.
        Assert.True(WorldLeft() >= ViewHalfWidth() - 1e-3f, $"the panel starts inside the view at {WorldLeft()}");
        var alphas = new List<float>();
        var xs = new List<float>();
        while (!show.IsDone)
        {
            _stage.Game.RunFrame();
            alphas.Add(_overlay.Color.A);
            xs.Add(_panel.AnchoredPosition.X);
        }

        // Without the fade the overlay is fully transparent in every frame but the last, where it
        // jumps to its full alpha.
        Assert.All(alphas.SkipLast(1), a => Assert.Equal(0f, a));
        Assert.Equal(FULL_ALPHA, alphas[^1]);
        Assert.Equal(_rest, _panel.AnchoredPosition);
        // Sorting from high to low must change nothing, so the panel never moves back to the
        // right.
        Assert.Equal(xs.OrderByDescending(x => x), xs);
        Assert.InRange(xs.Count, 21, 23);
    }

    [Fact]
    public void Showing_with_an_offset_and_a_delay_waits_further_out_and_blocks_input_only_while_sliding()
    {
        Routine show = _anim.StartRoutine(_anim.PlayShow(true, 200f, 0.5f));
        float waitingX = _panel.AnchoredPosition.X;
        // The panel waits at 810: 360, half its own width of 500, and the offset of 200.
        Assert.Equal(360f + 250f + 200f, waitingX, 0.01f);
        Assert.Equal(FULL_ALPHA * 0.25f, _overlay.Color.A, 1e-5f);

        // One frame short of the half-second delay, which is 30 frames at 60 a second: the panel
        // has not moved and still takes input.
        _stage.Game.RunFrames(29);
        Assert.Equal(waitingX, _panel.AnchoredPosition.X);
        Assert.True(_panelGroup.Interactable);

        // The exact frame in which the wait ends is left open within five; the frame after it must
        // already show movement.
        _stage.Game.RunUntil(() => _panelGroup.Interactable == false, 5);
        Assert.False(_panelGroup.Interactable);
        _stage.Game.RunFrame();
        Assert.True(_panel.AnchoredPosition.X < waitingX);
        Assert.False(_panelGroup.Interactable);

        _stage.Game.RunUntil(() => show.IsDone, 60);
        Assert.True(_panelGroup.Interactable);
        Assert.Equal(_rest, _panel.AnchoredPosition);
        Assert.Equal(FULL_ALPHA, _overlay.Color.A);
    }

    [Fact]
    public void Hiding_with_fade_leaves_a_quarter_overlay_and_the_panel_off_to_the_left_when_it_calls_back()
    {
        (float Alpha, float Right)? atCallback = null;
        // The callback notes the overlay and the panel at the moment it is called, so the checks
        // below hold for that moment and not just for the end of the routine.
        Routine hide = _anim.StartRoutine(_anim.PlayHide(() => atCallback = (_overlay.Color.A, WorldRight()), true, 0.35f, 0f));
        Assert.Equal(_rest, _panel.AnchoredPosition);
        Assert.Equal(FULL_ALPHA, _overlay.Color.A);

        _stage.Game.RunUntil(() => hide.IsDone, 60);

        Assert.NotNull(atCallback);
        Assert.Equal(FULL_ALPHA * 0.25f, atCallback.Value.Alpha, 1e-5f);
        // The right edge must be at or beyond the left edge of the view, so nothing of the panel
        // is left to see.
        Assert.True(atCallback.Value.Right <= -ViewHalfWidth() + 1e-3f, $"the panel ends inside the view at {atCallback.Value.Right}");
    }

    [Fact]
    public void Hiding_without_fade_leaves_the_overlay_alone_and_waits_its_delay_before_calling_back()
    {
        // Half is neither the full alpha of 0.8 nor a quarter of it, so a routine that touched the
        // overlay would be noticed.
        _overlay.Alpha = 0.5f;
        int calledOnFrame = -1;
        int frame = 0;
        _anim.StartRoutine(_anim.PlayHide(() => calledOnFrame = frame, false, 0.2f, 0.5f));

        while (calledOnFrame < 0 && frame < 120)
        {
            // Raised before the frame runs, so the callback notes the number of the frame it is
            // called in, counted from 1.
            frame++;
            _stage.Game.RunFrame();
            Assert.Equal(0.5f, _overlay.Color.A);
        }

        // 0.2 s of slide (13 frames from the end of the first) and then half a second.
        Assert.InRange(calledOnFrame, 42, 45);
    }

    [Fact]
    public void Fading_in_keeps_the_panel_away_until_the_overlay_is_up()
    {
        Routine fade = _anim.StartRoutine(_anim.PlayFadeIn());
        Assert.False(_panel.SceneObject.ActiveSelf);
        Assert.Equal(FULL_ALPHA * 0.25f, _overlay.Color.A, 1e-5f);
        float previous = _overlay.Color.A;
        while (!fade.IsDone)
        {
            _stage.Game.RunFrame();
            Assert.True(_overlay.Color.A >= previous);
            previous = _overlay.Color.A;
            // Checked in every frame: the panel must stay off until the routine is done and be on
            // in that same frame.
            Assert.Equal(fade.IsDone, _panel.SceneObject.ActiveSelf);
        }

        Assert.Equal(FULL_ALPHA, _overlay.Color.A);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_popup_slides_to_the_centre_and_restores_its_overlay(bool lerpAlpha)
    {
        // The popup animation joins the DialogAnim on the same dialog object; none of that one's
        // routines is started here, so the two do not compete for the panel.
        PopupAnim popup = _panel.SceneObject.Parent!.AddComponent(new PopupAnim { ObjContent = _panel, ImageOverlay = _overlay });
        int calls = 0;
        Routine show = popup.StartRoutine(popup.PlayShow(lerpAlpha ? null : () => calls++, lerpAlpha));
        // Without the fade the overlay has its full alpha from the start, unlike DialogAnim, which
        // hides it until the slide ends.
        Assert.Equal(lerpAlpha ? FULL_ALPHA * 0.25f : FULL_ALPHA, _overlay.Color.A, 1e-5f);
        Assert.True(WorldLeft() >= ViewHalfWidth() - 1e-3f);

        _stage.Game.RunUntil(() => show.IsDone, 60);

        Assert.Equal(new Vector2(0f, _rest.Y), _panel.AnchoredPosition);
        Assert.Equal(new Color(0f, 0f, 0f, FULL_ALPHA), _overlay.Color);
        Assert.Equal(lerpAlpha ? 0 : 1, calls);
    }

    private float ViewHalfWidth() => _stage.Game.UICamera.HalfWidth;

    private float WorldLeft() => Corners()[0].X;

    private float WorldRight() => Corners()[2].X;

    /// <summary>
    /// The corners come in world units, like the camera's half width they are compared with; 0 and
    /// 2 are opposite corners, read for the left and the right edge.
    /// </summary>
    private Vector2[] Corners()
    {
        var corners = new Vector2[4];
        _panel.GetWorldCorners(corners);
        return corners;
    }
}
