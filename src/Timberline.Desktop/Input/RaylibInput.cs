/*
 * Copies the state of the mouse, the keyboard and one gamepad from Raylib into the engine's
 * InputState. Poll does the pointer first, then the keys in the table, then the gamepad through
 * PollGamepad, and last the typed characters. Two fields carry over between calls: the mouse
 * button's last state, from which presses and releases are worked out, and the slot of the gamepad
 * being followed. A second Poll in the same frame would therefore wipe out that frame's press or
 * release.
 */
using System.Numerics;
using Raylib_cs;
using GamepadButton = Timberline.Engine.GamepadButton;

namespace Timberline.Desktop;

/// <summary>
/// The mouse as the one finger (left button) and the keyboard, read from Raylib once per frame. The pointer is in
/// window pixels from the bottom-left, as the engine counts them.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Also is a second physical key for the same engine key, with Null for none: either Shift key
    /// gives Key.Shift. Poll reports no key that is missing here.
    /// </summary>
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
        (Key.Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift),
    ];

    /// <summary>
    /// Buttons are matched by position on the pad: the lowest of the right-hand four is A, whatever
    /// is printed on it.
    /// </summary>
    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] _buttons =
    [
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// The left button as the previous Poll saw it. It starts false, so a button already down at
    /// the first Poll counts as a press.
    /// </summary>
    private bool _held;
    /// <summary>
    /// The slot of the gamepad being followed, or -1 for none.
    /// </summary>
    private int _pad = -1;

    public void Poll(InputState state)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        // Raylib counts y from the top, so it is flipped here: in a window 800 high, a mouse y of
        // 100 becomes 700.
        state.PointerPosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);

        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Both edges compare with the previous frame, so they must be set before _held is
        // overwritten. Up, down, down, up gives a press in the second frame and a release in the
        // fourth.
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

        PollGamepad(state.Gamepad);
        // Raylib queues typed characters and returns 0 once the queue is empty, so several typed
        // within one frame all arrive, in order.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= char.MaxValue)
            {
                state.AddTypedChar((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                // A code point above 0xFFFF does not fit one char and goes in as a surrogate pair:
                // 0x1F600 becomes 0xD83D, then 0xDE00. The range test above matters because
                // ConvertFromUtf32 throws beyond 0x10FFFF.
                string pair = char.ConvertFromUtf32(c);
                state.AddTypedChar(pair[0]);
                state.AddTypedChar(pair[1]);
            }
        }
    }

    // The first pad plugged in, followed while it stays; another one is taken when it goes (hot-plugging).
    private void PollGamepad(GamepadState pad)
    {
        if (_pad >= 0 && !Raylib.IsGamepadAvailable(_pad))
        {
            Log.Info($"[Desktop] Gamepad {_pad} unplugged");
            _pad = -1;
            pad.Disconnect();
        }

        // Runs only while no pad is followed, and the lowest occupied slot wins. Coming after the
        // unplug check, it can pick up a replacement in the same Poll.
        for (int i = 0; _pad < 0 && i < 4; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                _pad = i;
                pad.Connected = true;
                pad.Name = Raylib.GetGamepadName_(i) ?? string.Empty;
                Log.Info($"[Desktop] Gamepad {i} plugged in: {pad.Name}");
            }
        }

        if (_pad < 0)
        {
            return;
        }

        foreach ((GamepadButton button, Raylib_cs.GamepadButton raylib) in _buttons)
        {
            if (Raylib.IsGamepadButtonDown(_pad, raylib))
            {
                pad.ButtonDown(button);
            }
            else
            {
                pad.ButtonUp(button);
            }
        }

        // Raylib's y axis points down; the engine's up.
        pad.LeftStick = new Vector2(
            Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY));
    }
}
