/*
 * Passes the player's choices on to callbacks that ShowPauseUI stores, while the two switches are
 * handled by the Switches object. Awake wires the buttons once, and until ShowPauseUI has run
 * their callbacks are null and do nothing. The popup never hides itself: closing, going home and
 * restarting are all left to the callbacks.
 */
using Tessra.Common.UI;

/// <summary>
/// The pause popup: the sound and vibration switches (vibration only where there is haptics), the leaderboard, play
/// again (behind the reset interstitial), home and close. The back key closes it without a sound.
/// </summary>
public sealed class PauseUI : UIController
{
    public const string NAME = "PauseUI";

    private PopupAnim? _popupAnim;
    private Action? _onGoHome;
    private Action? _onPlayAgain;
    private Action? _onShowLeaderboard;
    private Action? _onClose;

    /// <summary>The sound and vibration switches.</summary>
    public SoundSwitches Switches { get; init; } = new();

    public Button? SoundButton => Switches.SoundButton;

    public Button? VibrateButton => Switches.VibrateButton;

    public PopupAnim? PopupAnim
    {
        get => _popupAnim;
        init => _popupAnim = value;
    }

    public Button? LeaderboardButton { get; init; }

    public Button? PlayAgainButton { get; init; }

    public Button? HomeButton { get; init; }

    public Button? CloseButton { get; init; }

    /// <summary>
    /// Each call replaces all four callbacks; a null onShowLeaderboard leaves the leaderboard
    /// button without effect.
    /// </summary>
    public void ShowPauseUI(Action? onShowLeaderboard, Action goHome, Action onPlayAgain, Action onClose)
    {
        _onShowLeaderboard = onShowLeaderboard;
        _onGoHome = goHome;
        _onPlayAgain = onPlayAgain;
        _onClose = onClose;
        Switches.Refresh(SceneObject.Host);

        if (_popupAnim != null)
        {
            StartRoutine(_popupAnim.PlayShow(null, true));
        }
    }

    public void ToggleSfx() => Switches.ToggleSound();

    public void ToggleVibrate() => Switches.ToggleVibrate(SceneObject.Host);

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
            // The restart waits until the interstitial reports back, and the lambda reads the
            // field then, not at the press.
            flow.ShowInterstitial(GameFlow.INTERSTITIAL_ACTION_RESET, () => _onPlayAgain?.Invoke(), true);
        }
        else
        {
            // With no GameFlow nothing would report back, so the restart happens at once.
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
        // With no UIManager, with UI input off or with another screen on top, the press is ignored
        // and not consumed.
        if (SceneObject.Host.Input.GetKeyDown(Key.P) && UIManager.Instance is { IsUIInteractable: true } ui && ui.IsActiveOnTop(this))
        {
            // Consumed before the callback, so that code checking P later in the same frame does
            // not take this press as a new pause.
            SceneObject.Host.Input.State.Consume(Key.P);
            _onClose?.Invoke();
        }
    }

    protected override void Awake()
    {
        Switches.Listen(SceneObject.Host);
        LeaderboardButton?.OnClick.AddListener(ShowLeaderboard);
        PlayAgainButton?.OnClick.AddListener(PlayAgain);
        HomeButton?.OnClick.AddListener(GoHome);
        CloseButton?.OnClick.AddListener(Close);
    }
}
