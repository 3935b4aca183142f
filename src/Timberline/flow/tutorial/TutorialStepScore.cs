/// <summary>A step on the board as the previous steps left it: the piece may be dragged anywhere, but only a
/// shot into the hinted column counts.</summary>
public sealed class TutorialStepScore : TutorialMoveStep
{
    public TutorialStepScore(TutorialStepData data, ITutorialDirector director)
        : base(data, director)
    {
    }

    protected override int TargetColumn => InsertCol;

    public override bool IsValidTouch(int column) => true;

    protected override void ShowHint() => Director.ShowHintHand(InsertCol);
}
