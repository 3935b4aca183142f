namespace Timberline.Tools;

/// <summary>Presses the main menu's PLAY, as its button does, in the first frame the menu takes input; once.</summary>
internal sealed class PlayPresser : Component
{
    private Func<bool>? _menuReady;
    private bool _pressed;

    protected override void Update()
    {
        GameFlow flow = GetComponent<GameFlow>()!;
        _menuReady ??= BenchScenes.MenuReady(flow);
        if (!_pressed && _menuReady())
        {
            _pressed = true;
            flow.MainMenu!.PlayGame();
        }
    }
}
