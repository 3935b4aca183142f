/*
 * Exercises the play screen on a view stage, with a recording controller in place of the game's
 * rules. The constructor shows a board of nine columns and then the screen, and gives the screen
 * the controller and a callback that counts pauses. The drag tests steer the pointer, call the
 * touch methods or send input, run frames, and then read what reached FakeDrag: a touch at the
 * start, a column for each frame of dragging, and an end that says whether to shoot. FakeDrag's
 * two answers decide whether a drag starts and whether it goes on. The other tests read the score,
 * the lines, the labels and the hand pieces from the screen itself.
 */
using System.Numerics;
using Timberline.Tests.Gameplay;

namespace Timberline.Tests.Flow;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class PlayUITests : IDisposable
{
    private readonly ViewStage _stage = new();
    private readonly PlayUI _ui;
    private readonly BoardView _board;
    private readonly FakeDrag _drag = new();
    /// <summary>
    /// Raised by the callback given to Init, so it counts requests to pause from the button and
    /// from the back key alike.
    /// </summary>
    private int _pauses;

    public PlayUITests()
    {
        _board = _stage.ShowBoard();
        _board.Board.Create(TestBoards.Columns("RGBRGBRGB"), 9);
        _ui = _stage.ShowPlay();
        // Every test starts from a best score of 1200 and a score of 40; the ranges in the score
        // tests build on that 40.
        _ui.Init(1200, 40, _drag, () => _pauses++);
        _ui.BoardView = _board;
    }

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void InitShowsTheScoreAtOnceAndTheBest()
    {
        Assert.Equal(40, _ui.ShownScore);
        Assert.Equal("40", ScoreText);
        Assert.Equal("1,200", _ui.BestScore!.Text);
        _ui.SetHighScore(1500);
        Assert.Equal("1,500", _ui.BestScore.Text);
    }

    [Fact]
    public void ThrownPiecesFallInFrontOfTheHandButBehindTheTopBar()
    {
        SceneObject root = _ui.SceneObject;
        // A later sibling is drawn over an earlier one, so the thrown layer needs an index above
        // the hand cell's and below those of the three parts of the top bar.
        int thrown = root.Find("ThrowLayer")!.SiblingIndex;
        Assert.All(["Beam", "ScorePlaque", "PauseButton"], name => Assert.True(root.Find(name)!.SiblingIndex > thrown, name));
        Assert.True(root.Find("HandCell0")!.SiblingIndex < thrown);
    }

    [Fact]
    public void AScoreRunsUpToItsValueAndASetOneShowsAtOnce()
    {
        _ui.SetScore(340, run: true);
        _stage.RunFrames(3);
        // After three frames the number must have left 40 and not yet reached 340, which shows
        // that it counts up and does not jump.
        Assert.InRange(_ui.ShownScore, 41, 339);

        Assert.True(_stage.RunUntil(() => _ui.ShownScore == 340, 120));
        Assert.Equal("340", ScoreText);

        _ui.SetScore(5, run: false);
        Assert.Equal("5", ScoreText);
    }

    /// <summary>
    /// An offset of zero means no banner and leaves the border at 0. Any other offset here gets 24
    /// added, even a small one: 2 gives 26 and 100 gives 124.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 124f)]
    [InlineData(2f, 26f)]
    public void TheAdvertBorderSitsAboveTheBannerAndAtTheBottomWithoutOne(float offsetY, float y)
    {
        Assert.False(_ui.RectAdBorder!.SceneObject.ActiveSelf);

        _ui.SetAdBorderPosition(offsetY);

        Assert.True(_ui.RectAdBorder.SceneObject.ActiveSelf);
        Assert.Equal(y, _ui.RectAdBorder.AnchoredPosition.Y);
        // The screen height that the finger is compared with has to be the camera's projection of
        // the border, or a drag would be cancelled at another height than the one shown.
        Assert.Equal(_stage.Game.UICamera.WorldToScreenPoint(_ui.RectAdBorder.Position).Y, _ui.AdBorderScreenPosY, 3);
    }

    [Fact]
    public void ATouchStartsADragThatFollowsTheFingerAndAReleaseShoots()
    {
        _drag.AcceptTouch = true;
        _ui.OnTouch();
        Assert.True(_ui.IsDragging);
        Assert.Same(_ui.HandCell[0], _drag.Picked);
        Assert.Same(_ui.ShootingSample, _drag.Shooting);
        Assert.Same(_ui.AimCell, _drag.Aim);

        // A touch during a drag must not reach the controller again, so the count stays at one.
        _ui.OnTouch();
        Assert.Equal(1, _drag.Touches);

        _stage.RunFrames(3);
        // The controller is asked once per frame while the drag lasts: three frames, three calls.
        Assert.Equal(3, _drag.Drags);

        _ui.OnEndDragCell(true);
        Assert.False(_ui.IsDragging);
        Assert.Equal([true], _drag.Ends);
        // The drag is already over, so this second release is swallowed and the list keeps its
        // single entry.
        _ui.OnEndDragCell(true);
        Assert.Equal([true], _drag.Ends);
    }

    [Fact]
    public void ThePointerIsTurnedIntoTheBoardsColumnUnderIt()
    {
        _drag.AcceptTouch = true;
        _stage.Game.Host.Input.SteeredPointer = _stage.ScreenOf(_board.GetWorldPositionAtCell(2, 0));
        _ui.OnTouch();
        // The pointer moves from column 2 to column 7 before the one frame runs, so the touch
        // reports 2 and the only drag report is 7.
        _stage.Game.Host.Input.SteeredPointer = _stage.ScreenOf(_board.GetWorldPositionAtCell(7, 0));
        _stage.RunFrames(1);

        // Beyond the board's edge the piece stays on the last column.
        _stage.Game.Host.Input.SteeredPointer = new Vector2(_stage.Game.Display.Width + 50f, _stage.ScreenOf(_board.GetWorldPositionAtCell(7, 0)).Y);
        // No frame runs after the pointer has left the board, so the release must read the pointer
        // itself. It lies 50 beyond the display's width and is held to 8, the last of the columns
        // 0 to 8.
        _ui.OnEndDragCell(true);

        Assert.Equal(2, _drag.TouchColumn);
        Assert.Equal([7], _drag.DragColumns);
        Assert.Equal([(true, 8)], _drag.Ends.Zip(_drag.EndColumns));
    }

    [Fact]
    public void TheKeysHoldAColumnThatThePointerDoesNotMoveAndShootThere()
    {
        _drag.AcceptTouch = true;
        _ui.SetAdBorderPosition(300f);
        // The pointer is put just below the advert border, where a finger's drag would be
        // cancelled. A drag held by the keys has to go on regardless.
        _stage.Game.Host.Input.SteeredPointer = new Vector2(100f, _ui.AdBorderScreenPosY - 5f);

        Assert.True(_ui.HoldColumn(3));
        _stage.RunFrames(1);
        Assert.True(_ui.HoldColumn(4));
        _stage.RunFrames(1);
        _ui.ShootHeld();

        Assert.Equal(3, _drag.TouchColumn);
        // Two frames ran but three columns are reported, so one report is sent outside the frame
        // update. None of them comes from the pointer.
        Assert.Equal([3, 4, 4], _drag.DragColumns);
        Assert.Equal([(true, 4)], _drag.Ends.Zip(_drag.EndColumns));
        Assert.False(_ui.IsDragging);
    }

    [Fact]
    public void ARefusedTouchStartsNoDrag()
    {
        _drag.AcceptTouch = false;
        _ui.OnTouch();
        // With the touch refused there is no drag to update or end, so neither these frames nor
        // the release below may reach the controller.
        _stage.RunFrames(2);

        Assert.False(_ui.IsDragging);
        Assert.Equal(0, _drag.Drags);
        _ui.OnEndDragCell(true);
        Assert.Empty(_drag.Ends);
    }

    [Fact]
    public void AFingerBelowTheAdvertBorderCancelsTheDragWithoutAiming()
    {
        _ui.SetAdBorderPosition(300f);
        // Screen heights grow upwards, so adding 5 puts the finger just above the border, where a
        // drag may run; taking 5 away further down puts it just below.
        _stage.Game.Host.Input.SteeredPointer = new Vector2(100f, _ui.AdBorderScreenPosY + 5f);
        _drag.AcceptTouch = true;
        _ui.OnTouch();
        _stage.RunFrames(1);
        Assert.Equal(1, _drag.Drags);

        _stage.Game.Host.Input.SteeredPointer = new Vector2(100f, _ui.AdBorderScreenPosY - 5f);
        _stage.RunFrames(1);

        Assert.False(_ui.IsDragging);
        // The count stays at one because the frame that finds the finger below the border ends the
        // drag with false and does not ask for a column.
        Assert.Equal(1, _drag.Drags);
        Assert.Equal([false], _drag.Ends);
    }

    [Fact]
    public void ADragThatMayNotGoOnIsCancelled()
    {
        _drag.AcceptTouch = true;
        _ui.OnTouch();
        // The controller will answer false to the next frame's column, and the screen must then
        // end the drag itself and report that end as not valid.
        _drag.KeepDragging = false;
        _stage.RunFrames(1);

        Assert.False(_ui.IsDragging);
        Assert.Equal([false], _drag.Ends);
    }

    [Fact]
    public void ThePressAndReleaseOfThePlayAreaDriveTheDrag()
    {
        _drag.AcceptTouch = true;
        // Here the touch goes through the input system and not through OnTouch, so the point is
        // first turned into the window coordinates that the scripted pointer takes.
        Vector2 point = _stage.Game.Display.ScreenToWindow(new Vector2(360f, 500f));
        _stage.Game.Input.PointerDown(point);
        _stage.RunFrames(2);
        Assert.True(_ui.IsDragging);

        _stage.Game.Input.PointerUp();
        _stage.RunFrames(2);
        Assert.False(_ui.IsDragging);
        Assert.Equal([true], _drag.Ends);
    }

    [Fact]
    public void ThePauseButtonPausesWithATap()
    {
        _stage.Game.Click(_ui.PauseButton!.RectTransform!);

        Assert.Equal(1, _pauses);
        // The button lies over the play area, so its tap must not start a touch there as well.
        Assert.Equal(0, _drag.Touches);
    }

    [Fact]
    public void TheBackKeyPausesOnlyWhenThePlayScreenIsOnTopAndTheUIIsInteractable()
    {
        _ui.OnBack();
        Assert.Equal(1, _pauses);

        _stage.Manager.SetUIInteractable(false);
        _ui.OnBack();
        Assert.Equal(1, _pauses);
        _stage.Manager.SetUIInteractable(true);

        // The cover is an empty controller whose only role is to lie on top. Its template is
        // registered under "UI/" plus the name that ShowUIOnTop is given.
        _stage.Game.Services.Templates.Register("UI/Cover", (host, parent) =>
        {
            var obj = new SceneObject(host, "Cover", isRect: true, parent: parent);
            obj.AddComponent<Tessra.Common.UI.UIController>();
            return obj;
        });
        _stage.Manager.ShowUIOnTop<Tessra.Common.UI.UIController>("Cover");
        _ui.OnBack();
        Assert.Equal(1, _pauses);
    }

    [Fact]
    public void TheWarningSwingsTheLineFromWhiteToRedAndBackUntilStopped()
    {
        Image line = _ui.WarningImage!;
        _ui.StopWarningLine();
        Assert.Equal(Color.White, line.Color);

        _ui.StartWarningLine();
        _ui.StartWarningLine();
        var reds = new List<float>();
        for (int frame = 0; frame < 120; frame++)
        {
            _stage.RunFrames(1);
            // White has a green of 1 and pure red a green of 0, so one minus green runs from 0 for
            // white to 1 for red.
            reds.Add(1f - line.Color.G);
        }

        // A second start kept the one swing: it peaks at half a second and is back to white at one.
        int peak = reds.IndexOf(reds.Max());
        // Index 29 holds the colour after 30 frames, which is half a second. The range leaves room
        // for a few frames, but not for a second swing running alongside the first.
        Assert.InRange(peak, 28, 32);
        // Indexes 58 and 60 lie on either side of one full second; one of them being close to
        // white is enough.
        Assert.True(reds[58] < 0.1f || reds[60] < 0.1f, "white again after a second");
        Assert.True(reds[90] > 0.5f, "and red again");

        _ui.StopWarningLine();
        Assert.False(_ui.IsWarningLine);
        Assert.Equal(Color.White, line.Color);
        _stage.RunFrames(10);
        Assert.Equal(Color.White, line.Color);
    }

    [Fact]
    public void TheGoalTextSlidesInStaysAndGoes()
    {
        SceneObject goal = _ui.GoalTextAnim!.SceneObject;
        Assert.False(goal.ActiveSelf);

        _ui.ShowGoalTextAnim();
        Assert.True(goal.ActiveSelf);
        _stage.RunFrames(60);
        Assert.True(goal.ActiveSelf);
        // Only the sideways position matters for the slide, so the height is replaced by zero
        // before comparing.
        BoardViewTests.AssertNear(Vector2.Zero, new Vector2(_ui.GoalTextAnim.ObjectContent!.Position.X, 0f), 0.01f);

        Assert.True(_stage.RunUntil(() => !goal.ActiveSelf, 180));
    }

    [Fact]
    public void TheLimitLineGoesToTheHeightItIsGiven()
    {
        _ui.SetLineGameOver(new Vector2(1.5f, -2.25f));

        Assert.Equal(-2.25f, _ui.LineGameOver!.Transform.Position.Y, 4);
        // The given X of 1.5 is ignored: only the height is taken over, and the line stays
        // centred.
        Assert.Equal(0f, _ui.LineGameOver.Transform.Position.X, 4);
    }

    [Fact]
    public void HandPiecesShowTheirColourAndWhetherTheyCanBeMoved()
    {
        _ui.ShowHandCell(0, CellColor.Green, true);
        _ui.ShowHandCell(1, CellColor.Yellow, false);

        Assert.Equal(CellColor.Green, _ui.HandCell[0].Color);
        Assert.Equal(1f, _ui.HandCell[0].GroupAlpha);
        // A piece that cannot be moved is shown at half opacity, one that can at full.
        Assert.Equal(0.5f, _ui.HandCell[1].GroupAlpha);
        Assert.Same(ViewStage.Art.GetSprite(GameArt.CellName(5)), _ui.HandCell[1].CellSample!.GetComponent<Image>()!.Sprite);
    }

    private string ScoreText => _ui.Score!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Plays the part of the rules behind the screen: it records the arguments of each call and
    /// answers with the two switches. AcceptTouch starts as false, so a test that wants a drag has
    /// to set it first, while KeepDragging starts as true.
    /// </summary>
    private sealed class FakeDrag : IPatternController
    {
        public bool AcceptTouch { get; set; }

        public bool KeepDragging { get; set; } = true;

        public int Touches { get; private set; }

        public int Drags { get; private set; }

        public List<bool> Ends { get; } = [];

        /// <summary>
        /// Grows together with Ends, one entry per call, so the tests can pair the two lists by
        /// position.
        /// </summary>
        public List<int> EndColumns { get; } = [];

        public List<int> DragColumns { get; } = [];

        /// <summary>
        /// Starts at -1 because 0 is a real column; a test can tell no touch from a touch in the
        /// first one.
        /// </summary>
        public int TouchColumn { get; private set; } = -1;

        public HandCell? Picked { get; private set; }

        public ShootingCell? Shooting { get; private set; }

        public HandCell? Aim { get; private set; }

        public void EndTouch(bool isValid, int column)
        {
            Ends.Add(isValid);
            EndColumns.Add(column);
        }

        public bool DragBetweenColumn(int column)
        {
            Drags++;
            DragColumns.Add(column);
            return KeepDragging;
        }

        public bool TouchInColumn(int column, HandCell pickedCell, ShootingCell cell, HandCell aimCell)
        {
            // Counted before the answer is given, so a refused touch counts too.
            Touches++;
            TouchColumn = column;
            Picked = pickedCell;
            Shooting = cell;
            Aim = aimCell;
            return AcceptTouch;
        }
    }
}
