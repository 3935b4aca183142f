using System.Numerics;
using Raylib_cs;

namespace Timberline.Desktop;

/// <summary>
/// The mouse as the one finger (left button) and the keyboard, read from Raylib once per frame. The pointer is in
/// window pixels from the bottom-left, as the engine counts them.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib, KeyboardKey Also)[] _keys =
    [
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
        (Key.Delete, KeyboardKey.Delete, KeyboardKey.Null),
        (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
        (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
        (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.Home, KeyboardKey.Home, KeyboardKey.Null),
        (Key.End, KeyboardKey.End, KeyboardKey.Null),
        (Key.P, KeyboardKey.P, KeyboardKey.Null),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null),
    ];

    private bool _held;

    public void Poll(InputState state)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        state.PointerPosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);

        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.PointerPressed = down && !_held;
        state.PointerReleased = !down && _held;

        _held = down;
        state.PointerHeld = down;

        foreach ((Key key, KeyboardKey raylib, KeyboardKey also) in _keys)
        {
            bool keyDown = Raylib.IsKeyDown(raylib) || (also != KeyboardKey.Null && Raylib.IsKeyDown(also));
            if (keyDown)
            {
                state.KeyDown(key);
                if (Raylib.IsKeyPressedRepeat(raylib))
                {
                    state.KeyRepeat(key);
                }
            }
            else
            {
                state.KeyUp(key);
            }
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= char.MaxValue)
            {
                state.AddTypedChar((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                string pair = char.ConvertFromUtf32(c);
                state.AddTypedChar(pair[0]);
                state.AddTypedChar(pair[1]);
            }
        }
    }
}
