using Tessra.Common.UI;

/// <summary>
/// The settings popup: the sound, music and vibration switches (vibration only where there is haptics), the name the
/// player's scores carry on the leaderboard, the tutorial and close.
/// </summary>
public sealed class SettingUI : UIController
{
    public const string NAME = "SettingUI";

    private PopupAnim? _popupAnim;
    private Action? _onPlayTutorial;
    private Action? _onClose;

    /// <summary>The sound and vibration switches.</summary>
    public SoundSwitches Switches { get; init; } = new();

    public Button? SoundButton => Switches.SoundButton;

    public Button? VibrateButton => Switches.VibrateButton;

    public Button? MusicButton => Switches.MusicButton;

    public SpriteState MusicOffSprites => Switches.MusicOffSprites;

    /// <summary>The player's name on the leaderboard; it is kept when the editing ends.</summary>
    public InputField? NameField { get; init; }

    public PopupAnim? PopupAnim
    {
        get => _popupAnim;
        init => _popupAnim = value;
    }

    public Button? TutorialButton { get; init; }

    public Button? CloseButton { get; init; }

    public void Show(Action onPlayTutorial, Action onClose)
    {
        _onPlayTutorial = onPlayTutorial;
        _onClose = onClose;
        Switches.Refresh(SceneObject.Host);
        NameField?.Text = GameFlow.Instance?.PlayerName ?? string.Empty;

        if (_popupAnim != null)
        {
            StartRoutine(_popupAnim.PlayShow(null, true));
        }
    }

    public void ToggleSound() => Switches.ToggleSound();

    public void ToggleVibrate() => Switches.ToggleVibrate(SceneObject.Host);

    /// <summary>The name as typed, tidied (trimmed, "Player" when blank) and kept for the leaderboard.</summary>
    public void SetPlayerName(string name)
    {
        if (GameFlow.Instance is { } flow)
        {
            flow.PlayerName = name;
            NameField?.Text = flow.PlayerName;
        }
    }

    public void PlayTutorial()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onPlayTutorial?.Invoke();
    }

    public void Close()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onClose?.Invoke();
    }

    protected override void Awake()
    {
        Switches.Listen(SceneObject.Host);
        NameField?.OnEndEdit.AddListener(SetPlayerName);
        TutorialButton?.OnClick.AddListener(PlayTutorial);
        CloseButton?.OnClick.AddListener(Close);
    }
}
