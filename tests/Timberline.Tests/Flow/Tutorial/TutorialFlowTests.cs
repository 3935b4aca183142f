/*
 * Plays the tutorial in the running application and checks its steps, scores, analytics events and
 * what it leaves behind, whether it is followed, skipped, replayed or cannot be loaded. Launch or
 * NewStage builds the stage with the sign-in recorder installed. WaitForControl then holds until a
 * step accepts a move, Follow does what the hint shows, and PlayUntil repeats that up to a chosen
 * step. The helpers read the current stage through Stage and UI, so a stage must exist before any
 * of them is called.
 */
using System.Numerics;
using Timberline.Sdk.GameServices;

namespace Timberline.Tests.Flow.Tutorial;

/// <summary>The shipped tutorial in the running application, played with the scripted pointer.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class TutorialFlowTests : IDisposable
{
    // What each step's move scores in the real game: the shot that lands, three chains of three, the chain
    // reaction (three, then three at double points), the five that make a rainbow, the rainbow's three, the
    // countdown's three, and the shot that only lands before the wood moves down.
    private static readonly Dictionary<int, int> _scoreOfStep = new() { [1] = 0, [2] = 30, [3] = 30, [4] = 90, [5] = 80, [6] = 30, [7] = 30, [8] = 0 };

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the recorded sign-ins start
    /// empty every time.
    /// </summary>
    private readonly SignInRecorder _platform = new();
    private AppStage? _stage;

    /// <summary>
    /// Throws a null reference if read before Launch or NewStage has filled the field.
    /// </summary>
    private AppStage Stage => _stage!;

    /// <summary>
    /// Looked up on each use, because the flow drops the tutorial screen when the tutorial ends; a
    /// kept reference would go stale.
    /// </summary>
    private TutorialUI UI => Stage.Flow.TutorialUI!;

    /// <summary>
    /// The stage is still null if a test fails before building one.
    /// </summary>
    public void Dispose() => _stage?.Dispose();

    [Fact]
    public void AFirstLaunchStartsTheTutorialAtItsFirstStepWithoutAPauseMenu()
    {
        Launch();
        WaitForControl();

        Assert.Equal(1, Stage.Flow.CurrentTutorialStep!.Id);
        Assert.Equal("Tap the glowing column to shoot your piece up into it.", UI.HelpMessage);
        Assert.True(UI.IsHintShown);
        Assert.False(UI.IsDragHint);
        Assert.False(Stage.Controller!.PlayUI!.PauseButton!.SceneObject.ActiveInHierarchy);
        Assert.Empty(_platform.SignIns);

        // The back key opens no pause menu: a tutorial has no game to leave.
        Stage.Game.Input.PressKey(Key.Escape);
        Stage.RunPointer();
        Assert.Null(Stage.Controller.PauseUI);
        Assert.Equal(1, Stage.Flow.CurrentTutorialStep!.Id);
    }

    // The script's boards are nine columns wide whatever the stored rule record says.
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(BoardLimits.MAX_COLUMNS)]
    public void FollowingTheHintsPlaysTheWholeTutorialIntoTheMainMenu(int storedColumns)
    {
        var settings = new MemorySettingsStore();
        if (storedColumns > 0)
        {
            // Only the board size differs from the built-in record, so the rest stays playable and
            // the record is not turned down for another reason.
            GameConfigs stored = BuiltInGameConfigs.Create();
            stored.BoardSize = storedColumns;
            settings.SetString(GameFlow.KEY_GAME_CONFIG, JsonObjectSerializer.ToJson(stored, GameRecords.Default));
        }

        Launch(settings);
        var steps = new List<int>();
        // Ends when the flow leaves the tutorial or no step is current, so a script that stops
        // early shows up as a short list of ids below.
        while (Stage.Flow.CurrentState == GameFlow.GameState.Tutorial && Stage.Flow.CurrentTutorialStep is { } step)
        {
            steps.Add(step.Id);
            if (step is TutorialStepInstruction)
            {
                Stage.RunUntil(() => UI.IsHighlightingGameOverLine, what: "the limit line's highlight");
                Stage.Tap(UI.GroupInstruction!.Find("ConfirmButton")!);
            }
            else
            {
                // The score is compared as a difference, so points from earlier steps do not
                // count. Step 4, for example, must add exactly 90 to whatever was there.
                int before = Stage.Controller!.Score;
                Follow();
                // Compares step objects, so a following step and no step at all both count as the
                // end.
                Stage.RunUntil(() => Stage.Flow.CurrentTutorialStep != step, what: $"the end of step {step.Id}");
                Assert.Equal(_scoreOfStep[step.Id], Stage.Controller!.Score - before);
                Assert.False(Stage.Controller.IsOver);
                if (step.Id == 5)
                {
                    // The rainbow made in step 5 must still lie on the board, since the score
                    // expected of step 6 comes from using it.
                    Assert.Contains(CellColor.RainBow, Cells());
                }
            }
        }

        Stage.Settle(GameFlow.GameState.MainMenu);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9], steps);
        // Each id gives a start and a done event before the next id begins: (tutorial_step, 1),
        // (tutorial_step_done, 1), (tutorial_step, 2) and so on, 18 in all. A skip event or a
        // repeated one would break the equality.
        Assert.Equal(steps.SelectMany(id => new[] { ("tutorial_step", id), ("tutorial_step_done", id) }), Funnel());
        Assert.True(Stage.Flow.IsTutorialFinished);
        Assert.Null(Stage.Flow.TutorialUI);
        Assert.Equal(0, Stage.Flow.RunningTutorialRoutines);
        Assert.Equal(Stage.Flow.ConfigGamesToShowGoalText, Stage.Flow.GamesToShowGoalText);
        Assert.Equal(Stage.Flow.ConfigGamesToDelayShowingAds, Stage.Flow.GamesToDelayShowingAds);
        // Exactly one sign-in, and one that may prompt, is expected over the whole run.
        Assert.Equal([SignInInteractivity.CanPromptAlways], _platform.SignIns);
        // The nine-column boards must not leak into the player's own rules: a stored 6 is still 6
        // afterwards.
        Assert.Equal(storedColumns > 0 ? storedColumns : BuiltInGameConfigs.Create().BoardSize, Stage.Flow.GameConfigs.BoardSize);
    }

    /// <summary>
    /// Nine steps at two moments each, plus three fade-outs, make 21 cases.
    /// </summary>
    public static TheoryData<int, string> SkipMoments()
    {
        var moments = new TheoryData<int, string>();
        for (int step = 1; step <= 9; step++)
        {
            moments.Add(step, "fading in");
            moments.Add(step, "waiting");
        }

        foreach (int step in new[] { 1, 4, 8 })
        {
            moments.Add(step, "fading out");
        }

        return moments;
    }

    [Theory]
    [MemberData(nameof(SkipMoments))]
    public void SkippingStopsEveryTutorialRoutineAndEndsInTheMainMenu(int stepId, string moment)
    {
        Launch();
        // Returns as the step begins, so its fade-in is still ahead and the first case below can
        // catch it halfway.
        PlayUntil(stepId);
        OpacityGroup zone = UI.GroupScoreZone!;
        switch (moment)
        {
            case "fading in":
                Stage.Frames(3);
                // Both bounds matter: at 0 the fade has not begun, and at 1 it is over and no
                // longer a routine to be stopped.
                Assert.InRange(zone.Alpha, 0.01f, 0.99f);
                Assert.True(Stage.Flow.RunningTutorialRoutines > 0);
                break;
            // Step 9 is the instruction, which shows no hint to wait for; WaitForControl would run
            // out of time there. The guarded case has to stand above the general one.
            case "waiting" when stepId == 9:
                Stage.RunUntil(() => UI.IsHighlightingGameOverLine, what: "the limit line's highlight");
                break;
            case "waiting":
                WaitForControl();
                break;
            default:
                // Taken before the move, so the wait can tell this step's fade-out from the next
                // step's fade-in, when the alpha is below 0.99 as well.
                TutorialStep step = Stage.Flow.CurrentTutorialStep!;
                Follow();
                Stage.RunUntil(() => zone.Alpha < 0.99f && Stage.Flow.CurrentTutorialStep == step, what: "the score zone's fade-out");
                Assert.True(zone.Alpha > 0.01f);
                Assert.True(Stage.Flow.RunningTutorialRoutines > 0);
                break;
        }

        Stage.Tap(UI.SceneObject.Find("SkipButton")!);
        // The skip event must be the last one and carry the step that was showing; nothing may be
        // reported after it.
        Assert.Equal(("tutorial_skip", stepId), Funnel()[^1]);
        // Skipping at step 4 must leave starts for 1, 2, 3 and 4 only, each once; the skipped
        // steps are not reported as begun.
        Assert.Equal(Enumerable.Range(1, stepId).Select(id => ("tutorial_step", id)), Funnel().Where(e => e.Name == "tutorial_step"));
        Assert.Single(Funnel(), e => e.Name == "tutorial_skip");

        // Checked right after the tap, before the menu is waited for, so the routines must stop
        // with the skip itself and not with the later change of screen.
        Assert.Equal(0, Stage.Flow.RunningTutorialRoutines);
        Assert.Null(Stage.Flow.CurrentTutorialStep);
        Assert.True(Stage.Flow.IsTutorialFinished);
        Stage.Settle(GameFlow.GameState.MainMenu);
        Assert.Null(Stage.Flow.TutorialUI);
        Assert.Equal(Stage.Flow.ConfigGamesToShowGoalText, Stage.Flow.GamesToShowGoalText);
        Assert.Equal(Stage.Flow.ConfigGamesToDelayShowingAds, Stage.Flow.GamesToDelayShowingAds);
        Assert.Equal([SignInInteractivity.CanPromptAlways], _platform.SignIns);
    }

    [Fact]
    public void InAControlStepATouchOverAnotherColumnStartsNoDragAndLeavingTheColumnCancelsOne()
    {
        Launch();
        WaitForControl();
        GamePlayController game = Stage.Controller!;
        Vector2 hint = UI.HintFrom;

        // Two and a half column widths to the side is well clear of the hinted column.
        Stage.Game.Input.PointerDown(Stage.WindowPoint(hint + new Vector2(2.5f * ColumnWidth(), 0f)));
        Stage.Frames(2);
        Assert.False(game.PlayUI!.IsDragging);
        Stage.Game.Input.PointerUp();
        Stage.RunPointer();
        Assert.Equal(0, game.CurrentTurn);

        Stage.Game.Input.PointerDown(Stage.WindowPoint(hint));
        Stage.Frames(2);
        Assert.True(game.PlayUI.IsDragging);
        Assert.False(UI.IsHintShown);
        // One column to the left leaves the only column this step accepts. The drag ends while the
        // finger is still down, and the tap hint comes back.
        Stage.Game.Input.MoveTo(Stage.WindowPoint(hint - new Vector2(ColumnWidth(), 0f)));
        Stage.Frames(2);
        Assert.False(game.PlayUI.IsDragging);
        Assert.True(UI.IsHintShown);
        Assert.False(UI.IsDragHint);
        Stage.Game.Input.PointerUp();
        Stage.RunPointer();

        // Gives a shot taken by mistake time to land and be counted before the turn is checked.
        Stage.RunSeconds(2f);
        Assert.Equal(0, game.CurrentTurn);
        Assert.Equal(1, Stage.Flow.CurrentTutorialStep!.Id);
        Assert.True(game.IsWaitingForShot);
    }

    [Fact]
    public void InAScoreStepTheDragCrossesEveryColumnButOnlyTheHintedOneTakesTheShot()
    {
        Launch();
        PlayUntil(2);
        WaitForControl();
        GamePlayController game = Stage.Controller!;
        Vector2 hint = UI.HintFrom;
        // Step 1 has already been played, so turns are compared with this count instead of zero.
        int turns = game.CurrentTurn;

        Stage.Game.Input.PointerDown(Stage.WindowPoint(hint - new Vector2(5f * ColumnWidth(), 0f)));
        Stage.Game.Input.NextFrame();
        // The finger goes down five columns left of the hint, passes over it at c = 0 and stops
        // three columns to its right, so the release is off target. NextFrame gives each position
        // a frame of its own; without it the columns between could be passed unseen.
        for (int c = -4; c <= 3; c++)
        {
            Stage.Game.Input.MoveTo(Stage.WindowPoint(hint + new Vector2(c * ColumnWidth(), 0f)));
            Stage.Game.Input.NextFrame();
        }

        // Three frames in, most of the queued moves are still to come, so this looks at the drag
        // on its way. RunPointer then plays the rest before the finger is lifted.
        Stage.Frames(3);
        Assert.True(game.PlayUI!.IsDragging);
        Stage.RunPointer();
        Stage.Game.Input.PointerUp();
        Stage.RunPointer();
        Stage.RunSeconds(2f);

        Assert.Equal(turns, game.CurrentTurn);
        Assert.True(UI.IsHintShown);
        // The failed shot must leave the hint where it was, so the same move can be tried again.
        Assert.Equal(hint, UI.HintFrom);
        Assert.Equal(2, Stage.Flow.CurrentTutorialStep!.Id);

        Follow();
        Stage.RunUntil(() => Stage.Flow.CurrentTutorialStep?.Id == 3, what: "the next step");
        Assert.Equal(turns + 1, game.CurrentTurn);
    }

    [Fact]
    public void InADragStepAnyColumnStartsTheDragButOnlyItsEndTakesTheShot()
    {
        Launch();
        PlayUntil(3);
        WaitForControl();
        Assert.True(UI.IsDragHint);
        GamePlayController game = Stage.Controller!;
        int turns = game.CurrentTurn;

        // Starts three columns off and ends on the hint's start, not its end: the drag is let
        // through, but the release takes no shot.
        Stage.DragWorld(UI.HintFrom - new Vector2(3f * ColumnWidth(), 0f), UI.HintFrom);
        Stage.RunSeconds(2f);
        Assert.Equal(turns, game.CurrentTurn);
        Assert.True(UI.IsHintShown);
        Assert.Equal(3, Stage.Flow.CurrentTutorialStep!.Id);

        // Same start, but released at HintTo. That it now counts shows that only the end of the
        // drag decides.
        Stage.DragWorld(UI.HintFrom - new Vector2(3f * ColumnWidth(), 0f), UI.HintTo);
        Stage.RunUntil(() => Stage.Flow.CurrentTutorialStep?.Id == 4, what: "the next step");
        Assert.Equal(turns + 1, game.CurrentTurn);
    }

    [Fact]
    public void TheKeyboardPlaysEveryMoveStepToo()
    {
        _stage = NewStage();
        Stage.Settle(GameFlow.GameState.Tutorial);
        while (Stage.Flow.CurrentTutorialStep is TutorialMoveStep step)
        {
            WaitForControl();
            GamePlayController game = Stage.Controller!;
            // The hint's end is used for tap and drag steps alike, turned from a world point into
            // a screen point and then into a column.
            int target = game.BoardView.GetColumnAtScreenPos(Stage.Game.UICamera.WorldToScreenPoint(UI.HintTo));
            int turns = game.CurrentTurn;

            // The piece comes up where it is drawn, or in the step's own column when only that one takes it.
            int column = TouchPoints.ColumnOfCurrentPiece(game);
            column = step.IsValidTouch(column) ? column : target;
            // Moves one column per key press: from 2 to 5 presses Right three times. When the
            // piece is already there no arrow is pressed, and Space shoots at once.
            for (; column != target; column += Math.Sign(target - column))
            {
                Stage.Game.Input.PressKey(target > column ? Key.Right : Key.Left);
                Stage.RunPointer();
            }

            Stage.Game.Input.PressKey(Key.Space);
            Stage.RunPointer();
            Stage.RunUntil(() => Stage.Flow.CurrentTutorialStep != step, what: $"the end of step {step.Id} by keyboard");
            Assert.Equal(turns + 1, game.CurrentTurn);
        }

        // The loop also ends when no step is left, so this makes sure that it stopped at the
        // instruction after the last move step.
        Assert.IsType<TutorialStepInstruction>(Stage.Flow.CurrentTutorialStep);
    }

    [Fact]
    public void AReplayFromTheSettingsKeepsTheCountsAndSignsNobodyIn()
    {
        // 5 and 1 differ from each other, so swapped counts would show as well as reset ones.
        _stage = NewStage(AppStage.ReturningPlayer(gamesToDelayAds: 5, gamesToShowGoal: 1));
        Stage.Settle(GameFlow.GameState.MainMenu);
        // A copy is needed: the recorder goes on adding to its own list, and comparing that list
        // with itself would pass whatever happened.
        List<SignInInteractivity> signIns = [.. _platform.SignIns];

        Stage.Click(Stage.Flow.MainMenu!.SettingButton!);
        Stage.RunUntil(() => Stage.Flow.SettingsUI != null, what: "the settings");
        Stage.Click(Stage.Flow.SettingsUI!.SceneObject.Find("Content/TutorialButton")!.GetComponent<Button>()!);
        Stage.Settle(GameFlow.GameState.Tutorial);
        Assert.Equal(1, Stage.Flow.CurrentTutorialStep!.Id);

        WaitForControl();
        Stage.Tap(UI.SceneObject.Find("SkipButton")!);
        Stage.Settle(GameFlow.GameState.MainMenu);

        Assert.Equal(1, Stage.Flow.GamesToShowGoalText);
        Assert.Equal(5, Stage.Flow.GamesToDelayShowingAds);
        Assert.Equal(signIns, _platform.SignIns);
    }

    /// <summary>
    /// Each script is paired with text its error must contain. They are cut off in mid-step, start
    /// at id 2, point on to a step 4 that is not there, use type 7, and give three numbers in
    /// insertBoard, which cannot be split into pairs.
    /// </summary>
    public static TheoryData<string, string> BrokenScripts => new()
    {
        { "{ \"steps\": [ {\"id\": 1, ", "does not parse" },
        { Script("{\"id\":2,\"type\":3,\"posCellCountdown\":-1,\"insertBoard\":[],\"handCells\":[],\"touchPos\":0,\"dragPos\":[],\"moveDownBoard\":0,\"string_params\":[\"Hi\"],\"next\":0}"), "no step 1" },
        { Script("{\"id\":1,\"type\":3,\"posCellCountdown\":-1,\"insertBoard\":[],\"handCells\":[],\"touchPos\":0,\"dragPos\":[],\"moveDownBoard\":0,\"string_params\":[\"Hi\"],\"next\":4}"), "the next step 4 does not exist" },
        { Script("{\"id\":1,\"type\":7,\"posCellCountdown\":-1,\"insertBoard\":[],\"handCells\":[],\"touchPos\":0,\"dragPos\":[],\"moveDownBoard\":0,\"string_params\":[\"Hi\"],\"next\":0}"), "unknown step type 7" },
        { Script("{\"id\":1,\"type\":1,\"posCellCountdown\":-1,\"insertBoard\":[0,1,9],\"handCells\":[1,2],\"touchPos\":0,\"dragPos\":[],\"moveDownBoard\":0,\"string_params\":[\"Hi\",\"Bye\"],\"next\":0}"), "pairs" },
    };

    [Theory]
    [MemberData(nameof(BrokenScripts))]
    public void AScriptThatCannotBePlayedIsLoggedAndTheNewPlayerLandsInTheMainMenu(string script, string fault)
    {
        using LogCapture log = Log.Capture();
        // The random part keeps runs at the same time from sharing, or deleting, each other's
        // folder.
        string folder = Path.Combine(Path.GetTempPath(), "timberline-tutorial-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, TutorialScript.RESOURCE_NAME), script);
            // Set before the start, so the script in the folder is the one the tutorial loads.
            _stage = NewStage(beforeStart: s => s.Host.Services.Resources.OverrideFolder = folder);
            // Has to stay inside the try: the folder must exist until the script has been read,
            // and it is deleted even when this wait fails.
            Stage.Settle(GameFlow.GameState.MainMenu);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(fault, StringComparison.Ordinal));
        Assert.True(Stage.Flow.IsTutorialFinished);
        // A new player gets the same starting counts as after a finished tutorial, although no
        // step was played.
        Assert.Equal(Stage.Flow.ConfigGamesToShowGoalText, Stage.Flow.GamesToShowGoalText);
        Assert.Equal([SignInInteractivity.CanPromptAlways], _platform.SignIns);
    }

    /// <summary>
    /// With two dollar signs only double braces insert a value; the single ones are the JSON's own.
    /// </summary>
    private static string Script(string step) => $$"""{"steps":[{{step}}]}""";

    private float ColumnWidth()
    {
        // Measured in world units between neighbouring cells of row 0, so it follows the board's
        // current scale. Needs a running game.
        Board board = Stage.Controller!.Board;
        return board.GetWorldPositionAtCell(1, 0).X - board.GetWorldPositionAtCell(0, 0).X;
    }

    private void Launch(MemorySettingsStore? settings = null)
    {
        _stage = NewStage(settings);
        Stage.Settle(GameFlow.GameState.Tutorial);
    }

    private AppStage NewStage(MemorySettingsStore? settings = null, Action<AppStage>? beforeStart = null) =>
        new(settings, keepLogOutput: true, skipTutorial: false, beforeStart: s =>
        {
            // The recorder goes in first, so a test's own hook runs after it and can still change
            // what it installed.
            _platform.Install(s);
            beforeStart?.Invoke(s);
        });

    /// <summary>Follows the hints until the given step has just begun.</summary>
    private void PlayUntil(int stepId)
    {
        // Returns at once when the step is already current. If the step was missed, the loop plays
        // on until none is left and the final assertion fails.
        while (Stage.Flow.CurrentTutorialStep is { } step && step.Id != stepId)
        {
            if (step is TutorialStepInstruction)
            {
                Stage.RunUntil(() => UI.IsHighlightingGameOverLine, what: "the limit line's highlight");
                Stage.Tap(UI.GroupInstruction!.Find("ConfirmButton")!);
            }
            else
            {
                Follow();
                Stage.RunUntil(() => Stage.Flow.CurrentTutorialStep != step, what: $"the end of step {step.Id}");
            }
        }

        Assert.Equal(stepId, Stage.Flow.CurrentTutorialStep?.Id);
    }

    /// <summary>
    /// Both conditions are needed: the game must be ready for a shot and the step must be showing
    /// its hint, since Follow takes its points from that hint. Never call it in the instruction
    /// step.
    /// </summary>
    private void WaitForControl() =>
        Stage.RunUntil(() => Stage.Controller!.IsWaitingForShot && UI.IsHintShown, what: "the step to hand over control");

    /// <summary>Does what the hint hand shows: a tap where it taps, or its drag.</summary>
    private void Follow()
    {
        // Waiting comes first because the kind of hint and its points are read only after the step
        // has handed over control.
        WaitForControl();
        if (UI.IsDragHint)
        {
            Stage.DragWorld(UI.HintFrom, UI.HintTo);
        }
        else
        {
            Stage.TapWorld(UI.HintFrom);
        }
    }

    private List<CellColor> Cells()
    {
        Board board = Stage.Controller!.Board;
        var cells = new List<CellColor>();
        for (int c = 0; c < board.BOARD_SIZE; c++)
        {
            // Each column is read up to its own count, so only filled cells are listed and columns
            // of different height cause no reads past their end.
            for (int r = 0; r < board.GetColumnCount(c); r++)
            {
                cells.Add(board.GetCellColor(c, r));
            }
        }

        return cells;
    }

    // The funnel as the analytics service got it: the hub's events with their step, in order.
    private List<(string Name, int Step)> Funnel() => Stage.Sdk.Analytics.Events
        .Where(e => e.Name.StartsWith("tutorial_", StringComparison.Ordinal))
        .Select(e => (e.Name, (int)Assert.Single(e.Parameters, p => p.Name == "step_id").LongValue))
        .ToList();
}
