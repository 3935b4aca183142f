/*
 * Offers two ways out, each ending in a callback stored by Show: Ok runs one, while Later, Close
 * and back run the other.
 */
using Tessra.Common.UI;

/// <summary>After five stars: asks the player to say so on the store page, or later.</summary>
public sealed class StoreRatingUI : UIController
{
    public const string NAME = "StoreRatingUI";
    /// <summary>
    /// UserFeedbackUI.Show passes this offset too, so changing it alters the entrance of both
    /// dialogs.
    /// </summary>
    public const float SLIDE_OFFSET = 200f;

    private DialogAnim? _dialogAnim;
    private Action? _onLater;
    private Action? _onOK;

    public void Show(Action onLater, Action onOK, bool fadeIn, float delay)
    {
        _onLater = onLater;
        _onOK = onOK;
        if (_dialogAnim != null)
        {
            StartRoutine(_dialogAnim.PlayShow(fadeIn, SLIDE_OFFSET, delay));
        }
    }

    public void Ok()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onOK?.Invoke();
    }

    public void Later()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onLater?.Invoke();
    }

    public void Close() => Later();

    /// <summary>
    /// Invokes the callback directly instead of through Later, so no tap sound is played.
    /// </summary>
    public override void OnBack() => _onLater?.Invoke();

    protected override void Awake() => _dialogAnim = GetComponent<DialogAnim>();
}
