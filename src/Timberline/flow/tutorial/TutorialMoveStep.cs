using System.Collections;

/// <summary>
/// A step that waits for one shot: it deals the pieces, fades the score zone in, shows where to shoot and lets
/// the player move; a release over the right column finishes it, any other release shows the hint again.
/// </summary>
public abstract class TutorialMoveStep : TutorialStep, ITutorialGamePlayEventListener
{
    public const float CONTROL_DELAY_SECONDS = 0.5f;
    public const float FINISHED_MESSAGE_DELAY_SECONDS = 1f;
    public const float FINISHED_MESSAGE_SECONDS = 1f;

    private readonly int _insertCol;
    private readonly float _moveDownBoard;
    private readonly int[] _handCells;
    private readonly int _posCellCountdown;
    private readonly string _helpMessage;
    private readonly string _finishedMessage;

    protected TutorialMoveStep(TutorialStepData data, ITutorialDirector director)
        : base(data, director)
    {
        _insertCol = data.touchPos;
        _moveDownBoard = data.moveDownBoard;
        _handCells = data.handCells ?? [];
        _posCellCountdown = data.posCellCountdown;
        _helpMessage = data.HelpMessage;
        _finishedMessage = data.FinishedMessage;
    }

    /// <summary>The column of the touch hint, and the one a score step (or a control step without drag) wants.</summary>
    protected int InsertCol => _insertCol;

    /// <summary>The only column a shot is accepted in.</summary>
    protected abstract int TargetColumn { get; }

    public override IEnumerator Play()
    {
        Director.ShowHelpMessage(_helpMessage);
        Director.SetAllowControlHandCell(false);
        PrepareBoard();
        if (_posCellCountdown >= 0)
        {
            Director.AddCellCountDown(_posCellCountdown);
        }

        Director.FillHandCells(_handCells);
        yield return Director.ShowScoreZoneUI();
        Director.SetGameScoringMoveListenter(this);
        Director.HighlightColumn(TargetColumn);
        ShowHint();
        yield return new WaitForSeconds(CONTROL_DELAY_SECONDS);
        Director.SetAllowControlHandCell(true);
    }

    public abstract bool IsValidTouch(int column);

    public bool ValidateInsertCell(int position) => position == TargetColumn;

    public void OnStartDraggingCell(int col) => Director.HideHintHand();

    public void OnEndDraggingCell(int col)
    {
        if (col != TargetColumn)
        {
            Director.UnHighlightCollectableCells();
            ShowHint();
            return;
        }

        Director.HideHighlightColumn();
        if (_moveDownBoard > 0f)
        {
            Director.MoveDownBoard(_moveDownBoard);
        }

        Director.PlayRoutine(PlayMoveFinished());
    }

    /// <summary>Lays out the step's own board, when it has one.</summary>
    protected virtual void PrepareBoard()
    {
    }

    /// <summary>Shows the hint hand where the player should act.</summary>
    protected abstract void ShowHint();

    private IEnumerator PlayMoveFinished()
    {
        Director.SetAllowControlHandCell(false);
        yield return new WaitForSeconds(FINISHED_MESSAGE_DELAY_SECONDS);
        Director.ShowHelpMessage(_finishedMessage);
        yield return new WaitForSeconds(FINISHED_MESSAGE_SECONDS);
        yield return Director.FadeOutScoreZoneUI();
        Director.HideHighlightColumn();
        Director.FinishedTutorialStep(this);
    }
}
