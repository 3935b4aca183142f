using Tessra.Common;
using Tessra.Common.UI;
using Tessra.Common.Utils;

/// <summary>
/// The screens the flow shows itself: any screen by name, the loading screen and the input overlay, the fade
/// between two states, and the main menu's actions (play, settings, the tutorial, the exit confirmation).
/// </summary>
public sealed partial class GameFlow
{
    public const float SCENE_TRANSITION_DURATION = 0.667f;

    private SceneObject? _objOverlay;
    private LoadingUI? _loadingUI;
    private SettingUI? _settingsUI;
    private MessageUI? _exitMessageUI;

    /// <summary>A full-screen object that blocks input while active.</summary>
    public SceneObject? Overlay
    {
        get => _objOverlay;
        set => _objOverlay = value;
    }

    public LoadingUI? LoadingUI
    {
        get => _loadingUI;
        set => _loadingUI = value;
    }

    public SettingUI? SettingsUI => _settingsUI;

    public MessageUI? ExitConfirmation => _exitMessageUI;

    public T ShowUI<T>(string uiPath, bool overlay)
        where T : UIController =>
        UIManager.Instance!.ShowUIOnTop<T>(uiPath, overlay, UIManager.UI_LAYER_NORMAL);

    public void ShowLoading()
    {
        ShowOverlay();
        if (_loadingUI == null || UIManager.Instance is not { } ui)
        {
            return;
        }

        // Asked for several times while start-up waits; shown once.
        if (ui.IsActive(_loadingUI))
        {
            _loadingUI.SceneObject.SetAsLastSibling();
            return;
        }

        ui.ShowUIOnTop(_loadingUI, UIManager.UI_LAYER_NORMAL);
    }

    public void HideLoading()
    {
        HideOverlay();
        if (_loadingUI != null)
        {
            UIManager.Instance?.ReleaseUI(_loadingUI, false);
        }
    }

    public void ShowOverlay()
    {
        if (_objOverlay != null)
        {
            _objOverlay.SetAsLastSibling();
            _objOverlay.SetActive(true);
        }
    }

    public void HideOverlay() => _objOverlay?.SetActive(false);

    /// <summary>The fade between two states: <paramref name="onSceneOutFinished"/> runs while the screen is covered.</summary>
    public void SceneTransition(Action onSceneOutFinished)
    {
        UIManager.Instance?.SetUIInteractable(false);
        if (SceneDirector.Instance is not { } director)
        {
            onSceneOutFinished();
            UIManager.Instance?.SetUIInteractable(true);
            return;
        }

        director.Transition(new TransitionFade
        {
            duration = SCENE_TRANSITION_DURATION,
            color = Color.Black,
            tweenOut = TweenFunc.TweenType.Sine_EaseOut,
            tweenIn = TweenFunc.TweenType.Sine_EaseInOut,
            onStepOutDidFinish = onSceneOutFinished,
            onStepInDidFinish = () => UIManager.Instance?.SetUIInteractable(true),
        });
    }

    /// <summary>The main menu's play button: the owed advert first, when there is one.</summary>
    public void PlayGame() => ShowExitPenalty(() => SceneTransition(() => ChangeState(GameState.Play)));

    public void ShowSettings()
    {
        _settingsUI = ShowUI<SettingUI>(SettingUI.NAME, false);
        _settingsUI.Show(PlayTutorial, CloseSettings);
    }

    public void PlayTutorial() => SceneTransition(() => ChangeState(GameState.Tutorial));

    /// <summary>The main menu's back key: asks whether to quit.</summary>
    public void OnBackButton()
    {
        MessageUI message = ShowUI<MessageUI>(MessageUI.NAME, false);
        _exitMessageUI = message;
        message.OnYes = () => SceneObject.Host.Services.App.Quit();
        message.OnNo = CloseExitConfirmation;
        message.Show();
    }

    private void CloseSettings()
    {
        if (_settingsUI != null)
        {
            UIManager.Instance?.ReleaseUI(_settingsUI, true);
            _settingsUI = null;
        }
    }

    private void CloseExitConfirmation()
    {
        if (_exitMessageUI != null)
        {
            UIManager.Instance?.ReleaseUI(_exitMessageUI, true);
            _exitMessageUI = null;
        }
    }
}
