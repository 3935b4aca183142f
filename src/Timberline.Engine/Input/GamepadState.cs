using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// One gamepad as the platform reports it for a frame: whether one is plugged in, its name, the buttons held and
/// pressed, and the left stick (x right, y up, each in [−1, 1]).
/// </summary>
public sealed class GamepadState
{
    private static readonly int _buttonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] _held = new bool[_buttonCount];
    private readonly bool[] _pressed = new bool[_buttonCount];

    public bool Connected { get; set; }

    public string Name { get; set; } = string.Empty;

    public Vector2 LeftStick { get; set; }

    public bool IsHeld(GamepadButton button) => _held[(int)button];

    public bool WasPressed(GamepadButton button) => _pressed[(int)button];

    public void ButtonDown(GamepadButton button)
    {
        if (!_held[(int)button])
        {
            _pressed[(int)button] = true;
        }

        _held[(int)button] = true;
    }

    public void ButtonUp(GamepadButton button) => _held[(int)button] = false;

    /// <summary>The pad went away: nothing is held any more.</summary>
    public void Disconnect()
    {
        Connected = false;
        Name = string.Empty;
        LeftStick = Vector2.Zero;
        Array.Clear(_held);
    }

    internal void BeginFrame() => Array.Clear(_pressed);
}
