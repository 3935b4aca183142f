namespace Timberline.Tools;

/// <summary>Opens the pause menu over the game as soon as the first piece waits for the player, and leaves it open.</summary>
internal sealed class PausingDriver : Component
{
    private GamePlayController? _controller;

    public bool IsPaused => _controller?.PauseUI != null;

    protected override void Update()
    {
        GamePlayController controller = _controller ??= GetComponent<GamePlayController>()!;
        if (controller.PauseUI == null && controller.IsWaitingForShot)
        {
            controller.DoPause();
        }
    }
}
