/*
 * Turns a button press or the back key into one of two callbacks that the caller assigns. Awake
 * wires the buttons and looks up the entrance animation, while the texts and Show are separate
 * calls. Nothing here closes the popup, so an answer that should dismiss it has to do so in its
 * callback.
 */
using Tessra.Common.UI;

/// <summary>A yes/no question in a popup; the back key answers no, without a sound.</summary>
public sealed class MessageUI : UIController
{
    public const string NAME = "MessageUI";

    private TextLabel? _messageText;
    private TextLabel? _btnYesText;
    private TextLabel? _btnNoText;
    private DialogAnim? _dialogAnim;

    /// <summary>
    /// Read at the moment of the press, so it can be assigned or replaced after Awake; while null,
    /// Yes only plays the tap sound.
    /// </summary>
    public Action? OnYes { get; set; }

    public Action? OnNo { get; set; }

    public TextLabel? MessageText
    {
        get => _messageText;
        init => _messageText = value;
    }

    public TextLabel? YesText
    {
        get => _btnYesText;
        init => _btnYesText = value;
    }

    public TextLabel? NoText
    {
        get => _btnNoText;
        init => _btnNoText = value;
    }

    public Button? YesButton { get; init; }

    public Button? NoButton { get; init; }

    public void Show()
    {
        // Filled in by Awake; before that, or without the component, Show plays no entrance.
        if (_dialogAnim != null)
        {
            StartRoutine(_dialogAnim.PlayShow(fadeIn: true, offsetX: 0f, delay: 0f));
        }
    }

    public void SetMessage(string message) => _messageText?.Text = message;

    public void SetYesText(string text) => _btnYesText?.Text = text;

    public void SetNoText(string text) => _btnNoText?.Text = text;

    public void Yes()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        OnYes?.Invoke();
    }

    public void No()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        OnNo?.Invoke();
    }

    public override void OnBack() => OnNo?.Invoke();

    protected override void Awake()
    {
        _dialogAnim = GetComponent<DialogAnim>();
        YesButton?.OnClick.AddListener(Yes);
        NoButton?.OnClick.AddListener(No);
    }
}
