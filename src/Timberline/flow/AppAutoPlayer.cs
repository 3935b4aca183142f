using Timberline.Sdk;
using Timberline.Sdk.Ads;

/// <summary>
/// Takes the built-in player through the screens around the games: it presses play in the main menu, closes a
/// house advert once it may be closed, confirms the tutorial's instructions and leaves the high-score celebration
/// when its button wakes. The moves themselves are the game's <see cref="AutoPlayer"/>'s.
/// </summary>
public sealed class AppAutoPlayer : Component
{
    private float _menuTimer;
    private float _adTimer;
    private float _confirmTimer;

    /// <summary>Seconds the main menu stays before play is pressed.</summary>
    public float MenuSeconds { get; set; } = 1f;

    /// <summary>Seconds a closable advert stays before it is closed.</summary>
    public float AdSeconds { get; set; } = 0.5f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (SceneObject.Host.HasStandIn<HouseAdNetwork>() && SceneObject.Host.HouseAds().Presenter is HouseAdOverlay { Fullscreen: { IsDestroyed: false } view }
            && view.Session is { IsClosed: false, CanClose: true })
        {
            _adTimer += dt;
            if (_adTimer >= AdSeconds)
            {
                _adTimer = 0f;
                view.CloseButton.OnClick.Invoke();
            }

            return;
        }

        _adTimer = 0f;
        if (GameFlow.Instance is not { } flow)
        {
            return;
        }

        if (flow.CurrentState == GameFlow.GameState.MainMenu && flow.MainMenu != null && Tessra.Common.UI.UIManager.Instance is { IsUIInteractable: true })
        {
            _menuTimer += dt;
            if (_menuTimer >= MenuSeconds)
            {
                _menuTimer = 0f;
                flow.MainMenu.PlayGame();
            }
        }
        else
        {
            _menuTimer = 0f;
        }

        // An instruction of the tutorial waits for its confirm button.
        if (flow.TutorialUI is { GroupInstruction.ActiveInHierarchy: true, GroupScoreZone.Alpha: >= 1f } tutorial && Tessra.Common.UI.UIManager.Instance is { IsUIInteractable: true })
        {
            _confirmTimer += dt;
            if (_confirmTimer >= MenuSeconds)
            {
                _confirmTimer = 0f;
                tutorial.ConfirmTutorial();
            }
        }
        else
        {
            _confirmTimer = 0f;
        }

        if (flow.PlayController?.ResultUI?.HighScore is { } highScore && highScore.ContinueButton is { Interactable: true })
        {
            highScore.Close();
        }
    }
}
