using Tessra.Common.UI;
using Timberline.Sdk;

/// <summary>
/// The pause popup: the sound and vibration switches (vibration only where there is haptics), the leaderboard, play
/// again (behind the reset interstitial), home and close. The back key closes it without a sound.
/// </summary>
public sealed class PauseUI : UIController
{
    public const string NAME = "PauseUI";

    private Button? _btnSoundSfx;
    private Button? _btnVibrate;
    private SpriteState _sprSfxOn;
    private SpriteState _sprSfxOff;
    private SpriteState _sprVibrateOn;
    private SpriteState _sprVibrateOff;
    private PopupAnim? _popupAnim;
    private Action? _onGoHome;
    private Action? _onPlayAgain;
    private Action? _onShowLeaderboard;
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

    public Button? LeaderboardButton { get; init; }

    public Button? PlayAgainButton { get; init; }

    public Button? HomeButton { get; init; }

    public Button? CloseButton { get; init; }

    public void ShowPauseUI(Action? onShowLeaderboard, Action goHome, Action onPlayAgain, Action onClose)
    {
        _onShowLeaderboard = onShowLeaderboard;
        _onGoHome = goHome;
        _onPlayAgain = onPlayAgain;
        _onClose = onClose;
        RefreshSoundButton();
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

    public void ToggleSfx()
    {
        GameFlow.Instance?.ToggleSfx();
        if (GameFlow.Instance is { IsSfxOn: true } flow)
        {
            flow.PlaySfxTapButton();
        }

        RefreshSoundButton();
    }

    public void ToggleVibrate()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        GameFlow.Instance?.ToggleVibrate();
        if (GameFlow.Instance is { IsVibrateOn: true })
        {
            SceneObject.Host.Haptics().Success();
        }

        RefreshVibrateButton();
    }

    public void ShowLeaderboard() => _onShowLeaderboard?.Invoke();

    public void GoHome()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onGoHome?.Invoke();
    }

    public void PlayAgain()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        if (GameFlow.Instance is { } flow)
        {
            flow.ShowInterstitial(GameFlow.INTERSTITIAL_ACTION_RESET, () => _onPlayAgain?.Invoke(), true);
        }
        else
        {
            _onPlayAgain?.Invoke();
        }
    }

    public void Close()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        _onClose?.Invoke();
    }

    public override void OnBack() => _onClose?.Invoke();

    // P (and the gamepad's Start) pauses and unpauses alike, while nothing covers the popup.
    protected override void OnUIRefresh()
    {
        if (SceneObject.Host.Input.GetKeyDown(Key.P) && UIManager.Instance is { IsUIInteractable: true } ui && ui.IsActiveOnTop(this))
        {
            SceneObject.Host.Input.State.Consume(Key.P);
            _onClose?.Invoke();
        }
    }

    protected override void Awake()
    {
        _btnSoundSfx?.OnClick.AddListener(ToggleSfx);
        _btnVibrate?.OnClick.AddListener(ToggleVibrate);
        LeaderboardButton?.OnClick.AddListener(ShowLeaderboard);
        PlayAgainButton?.OnClick.AddListener(PlayAgain);
        HomeButton?.OnClick.AddListener(GoHome);
        CloseButton?.OnClick.AddListener(Close);
    }

    private void RefreshSoundButton() => SwitchButton.Refresh(_btnSoundSfx, GameFlow.Instance?.IsSfxOn ?? true, _sprSfxOn, _sprSfxOff);

    private void RefreshVibrateButton() => SwitchButton.Refresh(_btnVibrate, GameFlow.Instance?.IsVibrateOn ?? true, _sprVibrateOn, _sprVibrateOff);
}
