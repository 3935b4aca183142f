using Tessra.Common.UI;
using Timberline.Sdk;

/// <summary>
/// The settings popup: the sound, music and vibration switches (vibration only where there is haptics), the name the
/// player's scores carry on the leaderboard, the tutorial and close.
/// </summary>
public sealed class SettingUI : UIController
{
    public const string NAME = "SettingUI";

    private Button? _btnSoundSfx;
    private Button? _btnVibrate;
    private SpriteState _sprSfxOn;
    private SpriteState _sprSfxOff;
    private SpriteState _sprVibrateOn;
    private SpriteState _sprVibrateOff;
    private PopupAnim? _popupAnim;
    private Action? _onPlayTutorial;
    private Action? _onClose;

    public Button? SoundButton
    {
        get => _btnSoundSfx;
        init => _btnSoundSfx = value;
    }

    public Button? VibrateButton
    {
        get => _btnVibrate;
        init => _btnVibrate = value;
    }

    public SpriteState SfxOnSprites { init => _sprSfxOn = value; }

    public SpriteState SfxOffSprites { init => _sprSfxOff = value; }

    public SpriteState VibrateOnSprites { init => _sprVibrateOn = value; }

    public SpriteState VibrateOffSprites { init => _sprVibrateOff = value; }

    public PopupAnim? PopupAnim
    {
        get => _popupAnim;
        init => _popupAnim = value;
    }

    public Button? MusicButton { get; init; }

    public SpriteState MusicOnSprites { get; init; }

    public SpriteState MusicOffSprites { get; init; }

    /// <summary>The player's name on the leaderboard; it is kept when the editing ends.</summary>
    public InputField? NameField { get; init; }

    public Button? TutorialButton { get; init; }

    public Button? CloseButton { get; init; }

    public void Show(Action onPlayTutorial, Action onClose)
    {
        _onPlayTutorial = onPlayTutorial;
        _onClose = onClose;
        RefreshSoundButton();
        RefreshMusicButton();
        NameField?.Text = GameFlow.Instance?.PlayerName ?? string.Empty;
        bool haptics = SceneObject.Host.Haptics().IsSupported;
        _btnVibrate?.SceneObject.SetActive(haptics);
        _btnVibrate?.SceneObject.Parent?.GetComponent<CenteredRow>()?.Arrange();
        if (haptics)
        {
            RefreshVibrateButton();
        }

        if (_popupAnim != null)
        {
            StartRoutine(_popupAnim.PlayShow(null, true));
        }
    }

    public void ToggleSound()
    {
        GameFlow.Instance?.ToggleSfx();

        // Silent when sounds have just been turned off: the player is at volume 0.
        GameFlow.Instance?.PlaySfxTapButton();
        RefreshSoundButton();
    }

    public void ToggleMusic()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        GameFlow.Instance?.ToggleMusic();
        RefreshMusicButton();
    }

    /// <summary>The name as typed, tidied (trimmed, "Player" when blank) and kept for the leaderboard.</summary>
    public void SetPlayerName(string name)
    {
        if (GameFlow.Instance is { } flow)
        {
            flow.PlayerName = name;
            NameField?.Text = flow.PlayerName;
        }
    }

    public void ToggleVibrate()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        GameFlow.Instance?.ToggleVibrate();
        SceneObject.Host.Haptics().Success();
        RefreshVibrateButton();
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
        _btnSoundSfx?.OnClick.AddListener(ToggleSound);
        _btnVibrate?.OnClick.AddListener(ToggleVibrate);
        MusicButton?.OnClick.AddListener(ToggleMusic);
        NameField?.OnEndEdit.AddListener(SetPlayerName);
        TutorialButton?.OnClick.AddListener(PlayTutorial);
        CloseButton?.OnClick.AddListener(Close);
    }

    private void RefreshSoundButton() => SwitchButton.Refresh(_btnSoundSfx, GameFlow.Instance?.IsSfxOn ?? true, _sprSfxOn, _sprSfxOff);

    private void RefreshMusicButton() => SwitchButton.Refresh(MusicButton, GameFlow.Instance?.IsMusicOn ?? true, MusicOnSprites, MusicOffSprites);

    private void RefreshVibrateButton() => SwitchButton.Refresh(_btnVibrate, GameFlow.Instance?.IsVibrateOn ?? true, _sprVibrateOn, _sprVibrateOff);
}
