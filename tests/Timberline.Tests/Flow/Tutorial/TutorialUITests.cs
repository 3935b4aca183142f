/*
 * Builds the real tutorial layer over a full-screen button and checks its fades, hints, message
 * box and presses. Tests start a routine or call a method, run a counted number of frames at 60 a
 * second, and read the scene objects. Most frame counts go one past a change, so they depend on
 * the durations in TutorialUI and must change with them.
 */
using System.Numerics;
using Tessra.Common.UI;
using Tessra.Common.Utils;
using Timberline.Tests.Gameplay;

namespace Timberline.Tests.Flow.Tutorial;

/// <summary>The tutorial's layer from its template, over a screen of buttons, driven frame by frame.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class TutorialUITests : IDisposable
{
    private readonly ViewStage _stage = new();
    private readonly TutorialUI _ui;
    /// <summary>
    /// Counts the presses that the tutorial layer lets through to the button underneath.
    /// </summary>
    private int _pressesBelow;

    public TutorialUITests()
    {
        // The button is stretched over its parent, so a click that the tutorial does not take
        // lands on it wherever it is made.
        _stage.Game.Services.Templates.Register("UI/Below", (host, parent) =>
        {
            var root = new SceneObject(host, "Below", isRect: true, parent: parent) { Layer = Layers.UI };
            root.RectTransform!.Stretch();
            root.AddComponent<HitTester>();
            root.AddComponent<Image>().Color = Color.Gray;
            root.AddComponent<Button>().OnClick.AddListener(() => _pressesBelow++);
            root.AddComponent<UIController>();
            return root;
        });
        TutorialTemplate.Register(_stage.Game.Services.Templates, ViewStage.Art);
        _stage.Manager.ShowUIOnTop<UIController>("Below");
        _ui = _stage.Manager.ShowUIOnTop<TutorialUI>(TutorialTemplate.NAME, GameFlow.TUTORIAL_UI_LAYER);
        _stage.RunFrames(1);
    }

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void TheScoreZoneFadesInOverHalfASecondAndOutAgainStayingActive()
    {
        OpacityGroup zone = _ui.GroupScoreZone!;
        // Shown first, so that finding it inactive below proves that the score zone hides it.
        _ui.ShowInstructionGroup();
        _ui.StartRoutine(_ui.ShowTutorialScoreZone());

        Assert.Equal(0f, zone.Alpha);
        Assert.False(_ui.GroupInstruction!.ActiveSelf);
        _stage.RunFrames(15);
        // 15 frames are 0.25 s, half of the fade. The circular ease-out is well ahead by then, at
        // about 0.866 and not 0.5.
        Assert.Equal(TweenFunc.tweenTo(0.5f, TweenFunc.TweenType.Circ_EaseOut), zone.Alpha, 3);
        _stage.RunFrames(16);
        Assert.Equal(1f, zone.Alpha);

        _ui.StartRoutine(_ui.FadeOutScoreZoneUI());
        _stage.RunFrames(31);
        Assert.Equal(0f, zone.Alpha);
        Assert.True(zone.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheTouchHintTapsAtItsPointUntilTheHandIsHidden()
    {
        var point = new Vector2(1.5f, -2f);
        _ui.ShowHintTouchHand(point);

        Assert.True(_ui.IsHintShown);
        Assert.Equal(point, _ui.ObjHintHand!.Transform.Position);
        var seen = new List<Sprite?>();
        // The sprite changes every 6 frames, or 0.1 s, so four samples that far apart give 0, 1,
        // 0, 1.
        for (int i = 0; i < 4; i++)
        {
            seen.Add(_ui.HandImage!.Sprite);
            _stage.RunFrames(6);
        }

        Assert.Equal([_ui.SpriteHintHand[0], _ui.SpriteHintHand[1], _ui.SpriteHintHand[0], _ui.SpriteHintHand[1]], seen);

        _ui.HideHintHand();
        // Seven frames let a tap already under way run out, and twelve more would show two further
        // changes if the hint still ran.
        _stage.RunFrames(7);
        Sprite? still = _ui.HandImage!.Sprite;
        _stage.RunFrames(12);
        Assert.False(_ui.IsHintShown);
        Assert.Same(still, _ui.HandImage.Sprite);
    }

    [Fact]
    public void TheDragHintFadesInMovesAcrossFadesOutAndStartsOver()
    {
        var from = new Vector2(-2f, -5f);
        var to = new Vector2(2f, -5f);
        _ui.ShowHintTouchHand(Vector2.Zero);
        // After 7 frames the tap has moved on to the second sprite, so the first sprite below
        // shows that the drag hint takes over and resets the hand.
        _stage.RunFrames(7);
        _ui.ShowHintDragHand(from, to);

        Image hand = _ui.HandImage!;
        Assert.Same(_ui.SpriteHintHand[0], hand.Sprite);
        Assert.Equal(from, _ui.ObjHintHand!.Transform.Position);
        Assert.Equal(0f, hand.Alpha);

        // Fade in (0.15 s), a pause (0.15 s), then half of the 1.5 s move.
        _stage.RunFrames(9 + 9 + 45);
        Assert.Equal(1f, hand.Alpha);
        // The middle between -2 and 2 is 0; the range allows for a few frames of drift.
        Assert.InRange(_ui.ObjHintHand.Transform.Position.X, -0.3f, 0.3f);

        // The rest of the move, a pause of 0.15 s, then 4 frames into a fade-out of 9, so the
        // alpha lies strictly between its ends.
        _stage.RunFrames(45 + 9 + 4);
        Assert.Equal(to, _ui.ObjHintHand.Transform.Position);
        Assert.InRange(hand.Alpha, 0.01f, 0.99f);

        // Enough to finish the fade-out and bring the hand back to the start for its next round.
        _stage.RunFrames(10);
        Assert.Equal(from, _ui.ObjHintHand.Transform.Position);
        Assert.Same(_ui.SpriteHintHand[0], hand.Sprite);
    }

    // A hint waits on the player for as long as they take: once it has been round, it costs its frames nothing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHintThatRepeatsAllocatesNothing(bool drag)
    {
        if (drag)
        {
            _ui.ShowHintDragHand(new Vector2(-1f, -2f), new Vector2(1f, -2f));
        }
        else
        {
            _ui.ShowHintTouchHand(new Vector2(1.5f, -2f));
        }

        // A drag round takes about 2.1 s, or 126 frames, so these 600 cover more than four rounds
        // before the count starts.
        _stage.RunFrames(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _stage.RunFrames(600);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheLimitLinePulsesUntilItIsLetGo()
    {
        SceneObject line = _ui.GameOverLineHighlight!;
        Assert.False(line.ActiveSelf);

        _ui.HighlightGameOverLine();
        Assert.True(line.ActiveSelf);
        // The line is at full scale by frame 37, on its way back at 55 and close to 1 at 74, where
        // the next pulse may just have begun.
        _stage.RunFrames(37);
        Assert.Equal(new Vector2(TutorialUI.HIGHLIGHT_SCALE), line.Transform.LocalScale);
        _stage.RunFrames(18);
        Assert.InRange(line.Transform.LocalScale.X, 1.001f, 1.099f);
        _stage.RunFrames(19);
        Assert.InRange(line.Transform.LocalScale.X, 1f, 1.02f);

        _ui.UnHighlightGameOverLine();
        Assert.False(_ui.IsHighlightingGameOverLine);
        Assert.False(line.ActiveSelf);
        // The scale is put back as well, though the line can be let go at any point of its pulse.
        Assert.Equal(Vector2.One, line.Transform.LocalScale);
    }

    [Fact]
    public void TheHelpMessageShowsInItsBoxWhichMovesOverTheBoardWhenTheBoardReachesIt()
    {
        _ui.ShowHelpMessage("Shoot here!");
        Assert.True(_ui.IsHelpMessageShown);
        Assert.Equal("Shoot here!", _ui.HelpMessage);

        // With the board's bottom at 6 the box stays low; at -4 the board has come down to it, and
        // the box moves above.
        _ui.PlaceHelpMessage(boardBottomWorldY: 6f);
        Assert.False(_ui.IsHelpMessageHigh);
        _ui.PlaceHelpMessage(boardBottomWorldY: -4f);
        Assert.True(_ui.IsHelpMessageHigh);

        _ui.HideHelpMessage();
        Assert.False(_ui.IsHelpMessageShown);
    }

    [Fact]
    public void ItsButtonsTakeTheirPressesAndEverythingElseReachesTheScreenBelow()
    {
        int skips = 0;
        int confirms = 0;
        _ui.OnSkip = () => skips++;
        _ui.OnConfirmTutorial = () => confirms++;
        _ui.ShowHelpMessage("Read me");
        _ui.ShowInstructionGroup();
        // The zone, message and hint are all made visible, so that whatever could catch a press is
        // in place.
        _ui.GroupScoreZone!.Alpha = 1f;
        _ui.ShowHintTouchHand(Vector2.Zero);

        _stage.Game.Click(_ui.SceneObject.Find("SkipButton")!.RectTransform!);
        _stage.Game.Click(_ui.GroupInstruction!.Find("ConfirmButton")!.RectTransform!);
        _stage.Game.Click(_ui.HelpMessageText!.SceneObject.Parent!.RectTransform!);
        _stage.Game.Click(_ui.ObjHintHand!.Find("Hand")!.RectTransform!);

        Assert.Equal(1, skips);
        Assert.Equal(1, confirms);
        // The clicks on the message box and on the hand go through to the screen below; the two
        // button presses do not.
        Assert.Equal(2, _pressesBelow);
    }
}
