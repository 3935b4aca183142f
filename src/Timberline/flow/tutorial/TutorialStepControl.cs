/// <summary>
/// A step on a board of its own: the player shoots into one column, either touching only that column or, in the
/// drag case, dragging the piece from where the hint starts to the column it ends at.
/// </summary>
public sealed class TutorialStepControl : TutorialMoveStep
{
    private readonly int[]? _insertBoard;
    private readonly bool _isDrag;
    private readonly int[] _dragPos = [];

    public TutorialStepControl(TutorialStepData data, ITutorialDirector director)
        : base(data, director)
    {
        if (data.insertBoard is { Length: > 0 })
        {
            _insertBoard = data.insertBoard;
        }

        _isDrag = data.dragPos is { Length: > 0 };
        if (_isDrag)
        {
            _dragPos = data.dragPos!;
        }
    }

    protected override int TargetColumn => _isDrag ? _dragPos[1] : InsertCol;

    public override bool IsValidTouch(int column) => _isDrag || column == InsertCol;

    protected override void PrepareBoard()
    {
        if (_insertBoard != null)
        {
            Director.FillBoard(_insertBoard);
        }
    }

    protected override void ShowHint()
    {
        if (_isDrag)
        {
            Director.ShowHintHandDrag(_dragPos[0], _dragPos[1]);
        }
        else
        {
            Director.ShowHintHand(InsertCol);
        }
    }
}
