/*
 * Reads the two input fields when Send is pressed and hands their text, e-mail first, to the
 * callback stored by Show; the sending itself is that callback's work. Close and back share the
 * other callback, and only Close plays the tap sound.
 */
using Tessra.Common.UI;

/// <summary>After one to four stars: the player may leave an e-mail address and says what could be better.
/// Without a message there is nothing to send.</summary>
public sealed class UserFeedbackUI : UIController
{
    public const string NAME = "FeedbackUI";

    private InputField? _inputEmail;
    private InputField? _inputMessage;
    private DialogAnim? _dialogAnim;
    private Action<string, string>? _onSend;
    private Action? _onClose;

    public InputField? InputEmail
    {
        get => _inputEmail;
        init => _inputEmail = value;
    }

    public InputField? InputMessage
    {
        get => _inputMessage;
        init => _inputMessage = value;
    }

    public void Show(Action<string, string> onSend, Action onClose, bool fadeIn, float delay)
    {
        _onSend = onSend;
        _onClose = onClose;
        if (_dialogAnim != null)
        {
            StartRoutine(_dialogAnim.PlayShow(fadeIn, StoreRatingUI.SLIDE_OFFSET, delay));
        }
    }

    public void Send()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        string message = _inputMessage?.Text ?? string.Empty;
        // An empty message, or no message field, ends here with no callback run. The e-mail is not
        // tested, so it may be passed on as an empty string.
        if (message.Length > 0)
        {
            _onSend?.Invoke(_inputEmail?.Text ?? string.Empty, message);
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
