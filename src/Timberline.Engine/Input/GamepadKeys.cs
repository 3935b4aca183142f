using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// Turns the gamepad into the keys every screen already reads: the D-pad and the left stick are the arrows
/// (repeating while held), A is Enter, B is Escape (back), Start is P (pause). One place, so no screen needs to know
/// a gamepad exists.
/// </summary>
internal sealed class GamepadKeys
{
    /// <summary>How far the stick must lean to count as a direction, and how far back it must come to let go.</summary>
    public const float STICK_ON = 0.55f;
    public const float STICK_OFF = 0.35f;

    /// <summary>A held direction repeats after this long, then at <see cref="REPEAT_SECONDS"/>.</summary>
    public const float REPEAT_DELAY_SECONDS = 0.4f;
    public const float REPEAT_SECONDS = 0.14f;

    private Key _direction;
    private float _heldFor;
    private float _nextRepeat;
    private bool _wasConnected;

    /// <summary>Whether the pad did anything this frame.</summary>
    public bool WasUsed { get; private set; }

    public void Apply(InputState state, float unscaledDelta)
    {
        GamepadState pad = state.Gamepad;
        WasUsed = false;
        if (!pad.Connected)
        {
            _direction = Key.None;
            _wasConnected = false;
            return;
        }

        if (!_wasConnected)
        {
            // A pad plugged in with a button held does not press it.
            _wasConnected = true;
            _direction = Direction(pad, Key.None);
            _heldFor = 0f;
            return;
        }

        Map(state, pad, GamepadButton.A, Key.Enter);
        Map(state, pad, GamepadButton.B, Key.Escape);
        Map(state, pad, GamepadButton.Start, Key.P);

        Key direction = Direction(pad, _direction);
        if (direction != _direction)
        {
            _direction = direction;
            _heldFor = 0f;
            _nextRepeat = REPEAT_DELAY_SECONDS;
            if (direction != Key.None)
            {
                Press(state, direction);
            }

            return;
        }

        if (direction == Key.None)
        {
            return;
        }

        _heldFor += unscaledDelta;
        if (_heldFor >= _nextRepeat)
        {
            _nextRepeat += REPEAT_SECONDS;
            Press(state, direction);
        }
    }

    private void Map(InputState state, GamepadState pad, GamepadButton button, Key key)
    {
        if (pad.WasPressed(button))
        {
            Press(state, key);
        }
    }

    private void Press(InputState state, Key key)
    {
        state.Press(key);
        WasUsed = true;
    }

    // The D-pad first; else the stick's stronger axis, with a margin so a resting stick does not flicker.
    private static Key Direction(GamepadState pad, Key current)
    {
        if (pad.IsHeld(GamepadButton.DPadLeft))
        {
            return Key.Left;
        }

        if (pad.IsHeld(GamepadButton.DPadRight))
        {
            return Key.Right;
        }

        if (pad.IsHeld(GamepadButton.DPadUp))
        {
            return Key.Up;
        }

        if (pad.IsHeld(GamepadButton.DPadDown))
        {
            return Key.Down;
        }

        Vector2 s = pad.LeftStick;
        float threshold = current == Key.None ? STICK_ON : STICK_OFF;
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < threshold)
        {
            return Key.None;
        }

        return MathF.Abs(s.X) >= MathF.Abs(s.Y)
            ? s.X < 0f ? Key.Left : Key.Right
            : s.Y < 0f ? Key.Down : Key.Up;
    }
}
