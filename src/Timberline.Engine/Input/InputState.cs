using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// The pointer and the keys as the platform reports them for one frame: the pointer in window pixels (origin
/// bottom-left), whether it is held, and the edges of this frame; keys held and pressed; text typed.
/// </summary>
public sealed class InputState
{
    public const int MAX_TYPED = 64;

    private static readonly int _keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _held = new bool[_keyCount];
    private readonly bool[] _pressed = new bool[_keyCount];
    private readonly bool[] _released = new bool[_keyCount];
    private readonly char[] _typed = new char[MAX_TYPED];
    private int _typedCount;

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The pointer came up this frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Text typed this frame, for the focused input field.</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    public bool IsHeld(Key key) => _held[(int)key];

    public bool WasPressed(Key key) => _pressed[(int)key];

    public bool WasReleased(Key key) => _released[(int)key];

    /// <summary>The first gamepad the platform sees; <see cref="GamepadState.Connected"/> is false without one.</summary>
    public GamepadState Gamepad { get; } = new();

    /// <summary>Takes a press of this frame away from everything that reads the keys after it.</summary>
    public void Consume(Key key) => _pressed[(int)key] = false;

    public void KeyDown(Key key)
    {
        if (!_held[(int)key])
        {
            _pressed[(int)key] = true;
        }

        _held[(int)key] = true;
    }

    public void KeyUp(Key key)
    {
        if (_held[(int)key])
        {
            _released[(int)key] = true;
        }

        _held[(int)key] = false;
    }

    /// <summary>A key press the platform repeats while the key is held (text editing keys).</summary>
    public void KeyRepeat(Key key) => _pressed[(int)key] = true;

    /// <summary>A press of this frame from another device (a gamepad's button): pressed, not held.</summary>
    public void Press(Key key) => _pressed[(int)key] = true;

    public void AddTypedChar(char c)
    {
        if (_typedCount < MAX_TYPED && !char.IsControl(c))
        {
            _typed[_typedCount++] = c;
        }
    }

    /// <summary>Forgets this frame's edges and text; what is held stays held.</summary>
    public void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Array.Clear(_pressed);
        Array.Clear(_released);
        _typedCount = 0;
        Gamepad.BeginFrame();
    }
}
