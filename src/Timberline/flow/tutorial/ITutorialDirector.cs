using System.Collections;

/// <summary>What a tutorial step may do to the game and the tutorial screen; the game flow plays it.</summary>
public interface ITutorialDirector
{
    /// <summary>The step that hears and restricts the player's moves from now on; null for none.</summary>
    void SetGameScoringMoveListenter(ITutorialGamePlayEventListener? listener);

    /// <summary>A new board of nine columns from pairs (cell id, colour value), appended in array order.</summary>
    void FillBoard(int[] cells);

    /// <summary>The current and the next piece, and optionally the piece dealt after the next shot.</summary>
    void FillHandCells(int[] cellColors);

    IEnumerator ShowScoreZoneUI();

    /// <summary>Shows the instruction panel, whose confirm button calls <paramref name="callBack"/>.</summary>
    IEnumerator ShowInstructionUI(Action callBack);

    IEnumerator FadeOutScoreZoneUI();

    void HighlightOverLine();

    void UnHighlightOverLine();

    void UnHighlightCollectableCells();

    void MoveDownBoard(float numCell);

    void HighlightColumn(int col);

    void HideHighlightColumn();

    void ShowHelpMessage(string message);

    void SetAllowControlHandCell(bool enable);

    void ShowHintHandDrag(int fromCol, int toCol);

    void ShowHintHand(int col);

    void AddCellCountDown(int pos);

    void HideHintHand();

    /// <summary>The step is over: the director goes on to its next step or ends the tutorial.</summary>
    void FinishedTutorialStep(TutorialStep step);

    /// <summary>Starts a routine that the skip stops with all the others.</summary>
    Routine PlayRoutine(IEnumerator routine);
}
