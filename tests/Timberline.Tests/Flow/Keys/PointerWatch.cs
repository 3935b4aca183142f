namespace Timberline.Tests.Flow.Keys;

/// <summary>Fails a test that meant to use no pointer when a press or release of it reached the game.</summary>
internal sealed class PointerWatch
{
    private int _events;

    public PointerWatch(AppStage stage)
    {
        InputSystem input = stage.Host.Input;
        stage.Host.InputPhase += () =>
        {
            if (input.PointerPressed || input.PointerReleased || input.PointerHeld)
            {
                _events++;
            }
        };
    }

    public void AssertNone() => Assert.Equal(0, _events);
}
