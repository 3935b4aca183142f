namespace Timberline.Tools;

/// <summary>
/// For pictures and for trying the dialogs out: once the main menu is up and has settled, opens one of the rating
/// prompt's dialogs by its resource name through the same paths the prompt takes, then leaves.
/// </summary>
public sealed class RatingDialogOpener : Component
{
    public static readonly string[] Dialogs = [RatingUI.NAME, StoreRatingUI.NAME, UserFeedbackUI.NAME, FeedbackResultUI.NAME];

    private float _waited;

    public string Dialog { get; init; } = RatingUI.NAME;

    /// <summary>Seconds the menu stays before the dialog opens.</summary>
    public float DelaySeconds { get; init; } = 1f;

    protected override void Update()
    {
        if (GameFlow.Instance is not { CurrentState: GameFlow.GameState.MainMenu } flow || Tessra.Common.UI.UIManager.Instance is not { IsUIInteractable: true })
        {
            _waited = 0f;
            return;
        }

        _waited += Time.DeltaTime;
        if (_waited < DelaySeconds)
        {
            return;
        }

        flow.OpenRatingDialog(Dialog);
        Enabled = false;
    }
}
