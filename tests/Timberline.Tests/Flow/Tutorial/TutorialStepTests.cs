/*
 * Runs tutorial steps against a RecordingDirector, which logs each call a step makes as a short
 * word. Take returns the words logged since the last Take, so a test plays a step, runs some
 * frames and compares the text, which checks order as well as content. The director lives in the
 * headless game, and the steps' routines move on only when RunFrames is called.
 */
namespace Timberline.Tests.Flow.Tutorial;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class TutorialStepTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly RecordingDirector _director;

    public TutorialStepTests() => _director = new SceneObject(_game.Host, "Director").AddComponent<RecordingDirector>();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AControlStepLaysOutItsBoardWaitsForTheZoneAndHandsOverControlHalfASecondLater()
    {
        TutorialStepData data = Data(TutorialStepData.STEP_TYPE_CONTROL, touchPos: 4, board: [4, 1, 13, 1], countdown: 0);

        Play(new TutorialStepControl(data, _director));
        // Control goes off before the board and the hand are laid out, so the player cannot shoot
        // into a half-made step.
        Assert.Equal("'help' control-off board[4,1,13,1] countdown(0) hand[1,1,2] zone-in", _director.Take());

        // Half a second is 30 frames at 60 a second; the extra one lets the routine resume after
        // its wait.
        _game.RunFrames(31);
        Assert.Equal("listen column(4) touch(4)", _director.Take());
        // The hints are up by now, but control follows only after a second wait of the same
        // length.
        Assert.False(_director.ControlAllowed);

        _game.RunFrames(31);
        Assert.Equal("control-on", _director.Take());
    }

    [Fact]
    public void WithoutABoardOrACountdownTheBoardIsLeftAlone()
    {
        Play(new TutorialStepControl(Data(TutorialStepData.STEP_TYPE_CONTROL, touchPos: 2), _director));

        Assert.Equal("'help' control-off hand[1,1,2] zone-in", _director.Take());
    }

    [Fact]
    public void AControlStepWithoutDragTakesTouchesOnlyInItsColumn()
    {
        var step = new TutorialStepControl(Data(TutorialStepData.STEP_TYPE_CONTROL, touchPos: 3), _director);

        // IsValidTouch answers where a touch may be, ValidateInsertCell where a shot may land;
        // without a drag both allow touchPos alone.
        Assert.True(step.IsValidTouch(3));
        Assert.False(step.IsValidTouch(2));
        Assert.False(step.IsValidTouch(4));
        Assert.True(step.ValidateInsertCell(3));
        Assert.False(step.ValidateInsertCell(5));
    }

    [Fact]
    public void ADragStepTakesTouchesAnywhereButShotsOnlyAtItsEnd()
    {
        var step = new TutorialStepControl(Data(TutorialStepData.STEP_TYPE_CONTROL, touchPos: 0, drag: [1, 6]), _director);

        Assert.All(Enumerable.Range(0, 9), c => Assert.True(step.IsValidTouch(c)));
        // With a drag of [1, 6] only its end takes the shot; neither its start nor touchPos 0
        // does.
        Assert.True(step.ValidateInsertCell(6));
        Assert.False(step.ValidateInsertCell(1));
        Assert.False(step.ValidateInsertCell(0));

        Play(step);
        _game.RunFrames(31);
        Assert.EndsWith("listen column(6) drag(1->6)", _director.Take(), StringComparison.Ordinal);
    }

    [Fact]
    public void AScoreStepLetsTheDragGoAnywhereAndKeepsTheBoard()
    {
        var step = new TutorialStepScore(Data(TutorialStepData.STEP_TYPE_SCORE, touchPos: 5, board: [0, 1], drag: [1, 2]), _director);

        Assert.All(Enumerable.Range(0, 9), c => Assert.True(step.IsValidTouch(c)));
        // The score step aims at touchPos 5 and pays no heed to the drag's end, 2. The log below
        // also has no board entry, although the data carries one.
        Assert.True(step.ValidateInsertCell(5));
        Assert.False(step.ValidateInsertCell(2));

        Play(step);
        _game.RunFrames(31);
        Assert.Equal("'help' control-off hand[1,1,2] zone-in listen column(5) touch(5)", _director.Take());
    }

    [Theory]
    [InlineData(TutorialStepData.STEP_TYPE_CONTROL, new int[0], "touch(3)")]
    [InlineData(TutorialStepData.STEP_TYPE_CONTROL, new[] { 7, 3 }, "drag(7->3)")]
    [InlineData(TutorialStepData.STEP_TYPE_SCORE, new int[0], "touch(3)")]
    public void AReleaseOverTheWrongColumnShowsTheHintAgainAndFinishesNothing(int type, int[] drag, string hint)
    {
        TutorialMoveStep step = Ready(type, touchPos: 3, drag: drag);

        step.OnStartDraggingCell(3);
        step.OnEndDraggingCell(8);
        // Far longer than the 153 frames a right release needs to finish, so a late finish would
        // show up.
        _game.RunFrames(300);

        Assert.Equal($"hint-off unhighlight-cells {hint}", _director.Take());
        Assert.Empty(_director.Finished);
        Assert.True(_director.ControlAllowed);
    }

    /// <summary>
    /// The board goes down only for a distance above zero; 0 and -1 both leave it where it is.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "column-off down(1.5)")]
    [InlineData(0f, "column-off")]
    [InlineData(-1f, "column-off")]
    public void TheRightReleaseMovesTheBoardAndFinishesAfterTheMessageAndTheFade(float moveDown, string atRelease)
    {
        TutorialMoveStep step = Ready(TutorialStepData.STEP_TYPE_CONTROL, touchPos: 3, moveDown: moveDown);

        step.OnEndDraggingCell(3);
        Assert.Equal($"{atRelease} control-off", _director.Take());
        Assert.Equal(2, _director.Tracked.Count);

        // The finish takes about 2.5 seconds: one second to the message, one more until the zone
        // starts to fade, and half a second for the fade. Each wait gets one spare frame.
        _game.RunFrames(61);
        Assert.Equal("'done'", _director.Take());
        _game.RunFrames(61);
        Assert.Equal("zone-out", _director.Take());
        // The next step must not start over a zone that is still fading, so nothing is reported
        // yet.
        Assert.Empty(_director.Finished);

        _game.RunFrames(31);
        Assert.Equal("column-off finished(7)", _director.Take());
        Assert.Same(step, Assert.Single(_director.Finished));
    }

    [Fact]
    public void AnInstructionStepPulsesTheLineUntilConfirmedOnce()
    {
        var step = new TutorialStepInstruction(Data(TutorialStepData.STEP_TYPE_INSTRUCTION), _director);

        Play(step);
        Assert.Equal("'help' control-off instruction", _director.Take());
        _game.RunFrames(31);
        Assert.Equal("line-on", _director.Take());

        _director.Confirm!();
        // The callback stays reachable after its first use, so a double press must not finish the
        // step twice.
        _director.Confirm!();
        Assert.Equal("line-off finished(7)", _director.Take());
        Assert.Single(_director.Finished);
    }

    [Fact]
    public void AConfirmDuringTheFadeInLeavesTheLineQuiet()
    {
        Play(new TutorialStepInstruction(Data(TutorialStepData.STEP_TYPE_INSTRUCTION), _director));
        _game.RunFrames(5);

        _director.Confirm!();
        // The confirm came 5 frames into a fade of 30. Running past its end shows that the waiting
        // routine does not switch the line on afterwards.
        _game.RunFrames(60);

        Assert.Equal("'help' control-off instruction line-off finished(7)", _director.Take());
    }

    /// <summary>
    /// Brings a move step to the point where the player has control. The 70 frames cover both
    /// half-second waits, 62 frames with their spares, and Take throws the opening entries away so
    /// that tests see only what follows.
    /// </summary>
    private TutorialMoveStep Ready(int type, int touchPos, int[]? drag = null, float moveDown = 0f)
    {
        TutorialStepData data = Data(type, touchPos, drag: drag, moveDown: moveDown);
        TutorialMoveStep step = type == TutorialStepData.STEP_TYPE_SCORE
            ? new TutorialStepScore(data, _director)
            : new TutorialStepControl(data, _director);
        Play(step);
        _game.RunFrames(70);
        _director.Take();
        return step;
    }

    private void Play(TutorialStep step) => _director.PlayRoutine(step.Play());

    /// <summary>
    /// The defaults mean no board, no countdown (-1), no drag and no move down. The id 7 and the
    /// hand [1, 1, 2] come back in the expected logs, so changing them here breaks those texts.
    /// </summary>
    private static TutorialStepData Data(int type, int touchPos = 0, int[]? board = null, int[]? drag = null, float moveDown = 0f, int countdown = -1) => new()
    {
        id = 7,
        type = type,
        posCellCountdown = countdown,
        insertBoard = board ?? [],
        handCells = [1, 1, 2],
        touchPos = touchPos,
        dragPos = drag ?? [],
        moveDownBoard = moveDown,
        string_params = type == TutorialStepData.STEP_TYPE_INSTRUCTION ? ["help"] : ["help", "done"],
        next = 8,
    };
}
