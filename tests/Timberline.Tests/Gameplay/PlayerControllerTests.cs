/*
 * Checks how a finger, a mouse drag or the keys pick up, aim, cancel and shoot the current piece,
 * and when a touch is refused. The tests run a whole headless game through PlayStage, with quiet
 * rules and a scripted hand and board, so that the outcome of a turn is known beforehand. A move
 * goes in a fixed order: wait for the shot, touch, drag, release, then run frames until
 * CurrentTurn goes up. Column depths, slot opacity and the input's state are then compared with
 * the scripted start.
 */
using System.Numerics;

namespace Timberline.Tests.Gameplay;

/// <summary>
/// xUnit runs the classes of one collection one after another, never in parallel with each other.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class PlayerControllerTests
{
    /// <summary>
    /// None of these is among the InitColors of the quiet rules. The order counts too: black is
    /// shot first, and yellow is expected in the slot next.
    /// </summary>
    private static readonly CellColor[] _foreign = [CellColor.Black, CellColor.Yellow, CellColor.Purple];

    /// <summary>
    /// Each value names one state that must refuse a touch; the switch in the test below brings the
    /// game into it.
    /// </summary>
    public enum Busy
    {
        Resolving,
        MovingDown,
        PulledDown,
        ControlOff,
        TutorialVeto,
        ShotFlying,
    }

    [Theory]
    [InlineData(Busy.Resolving)]
    [InlineData(Busy.MovingDown)]
    [InlineData(Busy.PulledDown)]
    [InlineData(Busy.ControlOff)]
    [InlineData(Busy.TutorialVeto)]
    [InlineData(Busy.ShotFlying)]
    public void ATouchStartsNoDragWhileTheBoardIsBusyOrTheTutorialSaysNo(Busy busy)
    {
        GameConfigs rules = PlayStage.QuietRules(rows: 2);
        // A black piece in column 0 collects a black of column 1, whose cells below then slide up.
        var board = new ScriptedBoardGenerator("RGBRGBRGB", "KRGBRGBRG", ".KRGBRGBR", ".GBRGBRGB", ".B.......");
        // These rules must be changed before the stage is built, because its constructor runs
        // Setup. The deepest scripted column has 5 cells, fewer than the RowMin of 6, and the
        // board is expected to be moving a few frames later.
        if (busy == Busy.PulledDown)
        {
            rules.RowMin = 6f;
            rules.RowPull = 9;
        }

        using var stage = new PlayStage(rules, hand: new ScriptedHandGenerator(CellColor.Black), board: board);
        // Waiting here would run past the pull, since the wait ends only once the controller is
        // ready for a shot.
        if (busy != Busy.PulledDown)
        {
            stage.WaitForShot();
        }

        switch (busy)
        {
            case Busy.Resolving:
                Assert.True(stage.Touch());
                stage.DragToColumn(0);
                stage.Release();
                // Stop as soon as the turn is counted. The black lands at row 2 of column 0,
                // beside the black at row 2 of column 1, so the board still has work to do.
                Assert.True(stage.RunUntil(() => stage.Controller.CurrentTurn == 1));
                break;
            case Busy.MovingDown:
                stage.Controller.MoveDownBoard(1f);
                break;
            case Busy.PulledDown:
                stage.RunFrames(4);
                Assert.True(stage.Board.IsMoving);
                break;
            case Busy.ControlOff:
                stage.Controller.SetControlHandCells(false);
                break;
            case Busy.TutorialVeto:
                stage.Controller.TutorialEventListener = new Tutorial(_ => false);
                break;
            case Busy.ShotFlying:
                Assert.True(stage.Touch());
                stage.DragToColumn(4);
                stage.Release();
                // One frame only, so that the piece is still on its way to column 4.
                stage.RunFrames(1);
                Assert.True(stage.Input.IsInsertingCell);
                break;
        }

        // The veto is excepted because it acts on the touch itself, so the controller may well be
        // waiting for a shot.
        Assert.False(stage.Controller.IsWaitingForShot && busy != Busy.TutorialVeto);
        Assert.False(stage.Touch());
        // After a release the slot is empty and stays hidden. In the other cases the piece never
        // left it, so a refused touch must leave it fully visible.
        if (busy is not (Busy.Resolving or Busy.ShotFlying))
        {
            Assert.Equal(1f, stage.PlayUI.HandCell[0].GroupAlpha);
        }
    }

    [Fact]
    public void AFingerBeyondTheBoardsEdgesKeepsThePieceOnTheFirstOrLastColumn()
    {
        using var stage = new PlayStage(PlayStage.QuietRules(), hand: new ScriptedHandGenerator(_foreign), board: ScriptedBoardGenerator.Diagonal(9, 6));
        stage.WaitForShot();
        Assert.True(stage.Touch());
        float y = TouchPoints.OnCurrentPiece(stage.Controller).Y;

        stage.DragTo(new Vector2(-4000f, y));
        Assert.Equal(0, stage.Input.CurrentColumn);
        Vector2 aimAtFirst = stage.PlayUI.AimCell!.Transform.Position;
        // The board is 6 rows deep, so the first free cell of a column is row 6.
        Assert.Equal(stage.Board.GetWorldPositionAtCell(0, 6), aimAtFirst);

        stage.DragTo(new Vector2(4000f, y));
        Assert.Equal(8, stage.Input.CurrentColumn);

        stage.Release();
        Assert.True(stage.RunUntil(() => stage.Controller.CurrentTurn == 1));
        // The last column held 6 cells and the shot adds one.
        Assert.Equal(7, stage.Board.GetColumnCount(8));
    }

    [Fact]
    public void AShotToATallerColumnArrivesSoonerAtTheSameSpeed()
    {
        GameConfigs rules = PlayStage.QuietRules();
        // Columns 0 to 5 are 8 cells deep and columns 6 to 8 only 2, so a shot at column 0 has a
        // shorter way up than one at column 8.
        var board = new ScriptedBoardGenerator("RGBRGBRGB", "GBRGBRGBR", "BRGBRG...", "RGBRGB...", "GBRGBR...", "BRGBRG...", "RGBRGB...", "GBRGBR...");
        using var stage = new PlayStage(rules, hand: new ScriptedHandGenerator(_foreign), board: board);

        float Shoot(int column, out float height, out int frames)
        {
            stage.WaitForShot();
            Vector2 start = stage.PlayUI.HandCell[0].Transform.Position;
            Assert.True(stage.Touch());
            stage.DragToColumn(column);
            // Measured before the release, because the landed piece makes the column one cell
            // deeper and would shift the target.
            Vector2 target = stage.Board.GetWorldPositionAtCell(column, stage.Board.GetColumnCount(column));
            height = target.Y - start.Y;
            stage.Release();
            int before = stage.Game.Host.Time.FrameCount > int.MaxValue ? 0 : (int)stage.Game.Host.Time.FrameCount;
            Assert.True(stage.RunUntil(() => stage.Controller.CurrentTurn > 0 && !stage.Input.IsInsertingCell));
            frames = (int)stage.Game.Host.Time.FrameCount - before;
            return stage.Input.FlightSeconds;
        }

        float tall = Shoot(0, out float tallHeight, out int tallFrames);
        // A new game is needed between the shots: the helper waits for CurrentTurn to pass 0,
        // which a count left over from the first shot would already meet.
        stage.Controller.PlayAgain();
        float shortFlight = Shoot(8, out float shortHeight, out int shortFrames);

        Assert.True(tall < shortFlight, $"{tall} s to the tall column, {shortFlight} s to the short one");
        Assert.True(tallFrames < shortFrames);
        // Flight time is height over speed: at a ShootSpeed of 40, a height of 20 would take 0.5
        // seconds.
        Assert.Equal(tallHeight / rules.ShootSpeed, tall, 4);
        Assert.Equal(shortHeight / rules.ShootSpeed, shortFlight, 4);
    }

    [Fact]
    public void CancellingPutsThePieceBackAndShootingLeavesTheSlotEmptyUntilTheNextPiecesShow()
    {
        using var stage = new PlayStage(PlayStage.QuietRules(), hand: new ScriptedHandGenerator(_foreign), board: ScriptedBoardGenerator.Diagonal(9, 6));
        stage.WaitForShot();
        HandCell slot = stage.PlayUI.HandCell[0];

        Assert.True(stage.Touch());
        Assert.Equal(0f, slot.GroupAlpha);
        stage.DragToColumn(2);
        // An invalid release cancels the drag: the piece shows in its slot again, the dragged
        // sample is switched off and no turn is used.
        stage.Release(isValid: false);
        Assert.Equal(1f, slot.GroupAlpha);
        Assert.False(stage.PlayUI.ShootingSample!.SceneObject.ActiveSelf);
        Assert.Equal(0, stage.Controller.CurrentTurn);

        Assert.True(stage.Touch());
        stage.DragToColumn(2);
        stage.Release();
        Assert.Equal(0f, slot.GroupAlpha);
        Assert.True(stage.RunUntil(() => stage.Controller.CurrentTurn == 1));
        // The turn is already counted here, yet the slot must stay hidden until the next piece is
        // ready.
        Assert.Equal(0f, slot.GroupAlpha);
        stage.WaitForShot();
        Assert.Equal(1f, slot.GroupAlpha);
        Assert.Equal(CellColor.Yellow, slot.Color);
    }

    [Fact]
    public void ThePieceFollowsARealMouseDragAndLandsUnderTheRelease()
    {
        using var stage = new PlayStage(PlayStage.QuietRules(), hand: new ScriptedHandGenerator(_foreign), board: ScriptedBoardGenerator.Diagonal(9, 6));
        stage.WaitForShot();
        // The simulated mouse works in window coordinates while TouchPoints gives screen points,
        // so both ends are converted before the drag is queued.
        Display display = stage.Game.Display;
        Vector2 from = display.ScreenToWindow(TouchPoints.OnCurrentPiece(stage.Controller));
        Vector2 to = display.ScreenToWindow(TouchPoints.OverColumn(stage.Controller, 6));

        stage.Game.Input.Drag(from, to);
        stage.Game.RunInput();
        Assert.True(stage.RunUntil(() => stage.Controller.CurrentTurn == 1));

        Assert.Equal(7, stage.Board.GetColumnCount(6));
        Assert.Equal(CellColor.Black, stage.Board.GetCellColor(6, 6));
    }

    [Fact]
    public void TheArrowKeysMoveThePieceAColumnAtATimeAndSpaceShootsIt()
    {
        using var stage = new PlayStage(PlayStage.QuietRules(), hand: new ScriptedHandGenerator(_foreign), board: ScriptedBoardGenerator.Diagonal(9, 6));
        stage.Controller.SceneObject.AddComponent<KeyboardPlayer>();
        stage.WaitForShot();
        int start = TouchPoints.ColumnOfCurrentPiece(stage.Controller);

        HeadlessInput keys = stage.Game.Input;
        // NextFrame puts each press in a frame of its own, so the four count as separate steps: +1
        // +1 -1 +1 leaves the piece 2 columns right of its start.
        keys.PressKey(Key.Right);
        keys.NextFrame();
        keys.PressKey(Key.Right);
        keys.NextFrame();
        keys.PressKey(Key.Left);
        keys.NextFrame();
        keys.PressKey(Key.Right);
        stage.Game.RunInput();
        Assert.True(stage.PlayUI.IsDragging);
        Assert.Equal(start + 2, stage.Input.CurrentColumn);

        keys.PressKey(Key.Space);
        stage.Game.RunInput();
        Assert.True(stage.RunUntil(() => stage.Controller.CurrentTurn == 1));
        Assert.Equal(7, stage.Board.GetColumnCount(start + 2));
        // The steered pointer must be cleared after the shot, or the next piece would be aimed
        // from the old spot.
        Assert.Null(stage.Game.Host.Input.SteeredPointer);

        // Enter alone shoots the next piece straight up from where it is drawn, not from where the last one went.
        stage.WaitForShot();
        Assert.Equal(start, TouchPoints.ColumnOfCurrentPiece(stage.Controller));
        // Read before the shot, so that the check holds whatever the depth of this column.
        int under = stage.Board.GetColumnCount(start);
        keys.PressKey(Key.Enter);
        stage.Game.RunInput();
        Assert.True(stage.RunUntil(() => stage.Controller.CurrentTurn == 2));
        Assert.Equal(under + 1, stage.Board.GetColumnCount(start));
        Assert.Equal(7, stage.Board.GetColumnCount(start + 2));
    }

    /// <summary>
    /// Only the touch is decided by the given function. Inserting is always allowed, so a refusal
    /// in a test can come from the touch alone.
    /// </summary>
    private sealed class Tutorial(Func<int, bool> isValidTouch) : ITutorialGamePlayEventListener
    {
        public bool IsValidTouch(int column) => isValidTouch(column);

        public bool ValidateInsertCell(int position) => true;

        public void OnStartDraggingCell(int col)
        {
        }

        public void OnEndDraggingCell(int col)
        {
        }
    }
}
