using System.Collections;

/// <summary>A step that only explains: its message, the instruction panel, the limit line pulsing until the
/// player confirms.</summary>
public sealed class TutorialStepInstruction : TutorialStep
{
    private readonly string _helpMessage;
    private bool _confirmed;

    public TutorialStepInstruction(TutorialStepData data, ITutorialDirector director)
        : base(data, director)
    {
        _helpMessage = data.HelpMessage;
    }

    public override IEnumerator Play()
    {
        Director.ShowHelpMessage(_helpMessage);
        Director.SetAllowControlHandCell(false);
        yield return Director.ShowInstructionUI(OnConfirmed);

        // A confirm during the fade-in has already ended the step: the line must not start pulsing after it.
        if (!_confirmed)
        {
            Director.HighlightOverLine();
        }
    }

    /// <summary>The instruction panel's confirm button; only the first press counts.</summary>
    public void OnConfirmed()
    {
        if (_confirmed)
        {
            return;
        }

        _confirmed = true;
        Director.UnHighlightOverLine();
        Director.FinishedTutorialStep(this);
    }
}
