/*
 * Keeps the callback given to Show and runs it on Close or back, with the tap sound played only by
 * Close; the fade-in is skipped when Awake found no DialogAnim.
 */
using Tessra.Common.UI;

/// <summary>The thank-you after a feedback was sent.</summary>
public sealed class FeedbackResultUI : UIController
{
    public const string NAME = "FeedbackResultUI";

    private DialogAnim? _dialogAnim;
    private Action? _onClose;

    public void Show(Action onClose)
    {
        _onClose = onClose;
        if (_dialogAnim != null)
        {
            StartRoutine(_dialogAnim.PlayFadeIn());
        }
    }

    public void Close()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onClose?.Invoke();
    }

    public override void OnBack() => _onClose?.Invoke();

    protected override void Awake() => _dialogAnim = GetComponent<DialogAnim>();
}
