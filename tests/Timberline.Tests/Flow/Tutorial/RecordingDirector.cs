/*
 * Lets a tutorial step run without the real tutorial screen, turning each request into a short
 * word in one ordered list. A test drives the step and compares the text from Take, which empties
 * the list so that the next check sees only newer calls. Listener, Confirm and ControlAllowed keep
 * the latest value handed over, so the test can play the game's or the player's part, while
 * routines run on this component itself.
 */
using System.Collections;

namespace Timberline.Tests.Flow.Tutorial;

/// <summary>A director that writes down what a step asks of it; its fades take their real half second.</summary>
internal sealed class RecordingDirector : Component, ITutorialDirector
{
    public List<string> Calls { get; } = [];

    public ITutorialGamePlayEventListener? Listener { get; private set; }

    public bool ControlAllowed { get; private set; }

    /// <summary>
    /// Null until the instruction is shown; a test invokes it in place of the confirm button.
    /// </summary>
    public Action? Confirm { get; private set; }

    public List<TutorialStep> Finished { get; } = [];

    /// <summary>
    /// Handles stay here after their routines end, so the count tells how many were started, not
    /// how many still run.
    /// </summary>
    public List<Routine> Tracked { get; } = [];

    /// <summary>The calls since the last look, then forgets them.</summary>
    public string Take()
    {
        string calls = string.Join(" ", Calls);
        Calls.Clear();
        return calls;
    }

    public void SetGameScoringMoveListenter(ITutorialGamePlayEventListener? listener)
    {
        // A null listener is logged as "listen" too; only Listener tells setting from removing.
        Listener = listener;
        Calls.Add("listen");
    }

    public void FillBoard(int[] cells) => Calls.Add($"board[{string.Join(",", cells)}]");

    public void FillHandCells(int[] cellColors) => Calls.Add($"hand[{string.Join(",", cellColors)}]");

    public IEnumerator ShowScoreZoneUI()
    {
        // An iterator's body starts with its first step, so the word is logged when the routine
        // runs, not when this method is called.
        Calls.Add("zone-in");
        yield return new WaitForSeconds(TutorialUI.SCORE_ZONE_FADE_SECONDS);
    }

    public IEnumerator ShowInstructionUI(Action callBack)
    {
        Calls.Add("instruction");
        Confirm = callBack;
        yield return new WaitForSeconds(TutorialUI.SCORE_ZONE_FADE_SECONDS);
    }

    public IEnumerator FadeOutScoreZoneUI()
    {
        Calls.Add("zone-out");
        yield return new WaitForSeconds(TutorialUI.SCORE_ZONE_FADE_SECONDS);
    }

    public void HighlightOverLine() => Calls.Add("line-on");

    public void UnHighlightOverLine() => Calls.Add("line-off");

    public void UnHighlightCollectableCells() => Calls.Add("unhighlight-cells");

    public void MoveDownBoard(float numCell) => Calls.Add($"down({numCell})");

    public void HighlightColumn(int col) => Calls.Add($"column({col})");

    public void HideHighlightColumn() => Calls.Add("column-off");

    public void ShowHelpMessage(string message) => Calls.Add($"'{message}'");

    public void SetAllowControlHandCell(bool enable)
    {
        ControlAllowed = enable;
        Calls.Add(enable ? "control-on" : "control-off");
    }

    public void ShowHintHandDrag(int fromCol, int toCol) => Calls.Add($"drag({fromCol}->{toCol})");

    public void ShowHintHand(int col) => Calls.Add($"touch({col})");

    public void AddCellCountDown(int pos) => Calls.Add($"countdown({pos})");

    public void HideHintHand() => Calls.Add("hint-off");

    public void FinishedTutorialStep(TutorialStep step)
    {
        // Keeps the step object itself, while the logged word holds only its id.
        Finished.Add(step);
        Calls.Add($"finished({step.Id})");
    }

    public Routine PlayRoutine(IEnumerator routine)
    {
        Routine handle = StartRoutine(routine);
        Tracked.Add(handle);
        return handle;
    }
}
