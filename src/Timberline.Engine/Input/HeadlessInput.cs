using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// A scripted pointer and keyboard for tests. Calls queue up and take effect on the next frames: at most one
/// pointer press or release, and one press of each key, per frame, so a tap is a down on one frame and an up on
/// the next. Positions are window pixels with the origin at the bottom-left.
/// </summary>
public sealed class HeadlessInput : IInputSource
{
    private readonly Queue<Step> _steps = new();
    private readonly List<Key> _releaseNextFrame = [];
    private readonly List<GamepadButton> _padReleaseNextFrame = [];
    private Vector2 _position;
    private bool _held;
    private bool _padConnected;
    private string _padName = string.Empty;
    private Vector2 _stick;

    public Vector2 Position => _position;

    public bool IsHeld => _held;

    /// <summary>Whether scripted steps are still waiting for a frame.</summary>
    public bool HasPending => _steps.Count > 0;

    public void PointerDown(float x, float y)
    {
        MoveTo(x, y);
        _steps.Enqueue(new Step(StepKind.Down, default, Key.None, null));
    }

    public void PointerDown(Vector2 position) => PointerDown(position.X, position.Y);

    public void MoveTo(float x, float y) => _steps.Enqueue(new Step(StepKind.Move, new Vector2(x, y), Key.None, null));

    public void MoveTo(Vector2 position) => MoveTo(position.X, position.Y);

    public void PointerUp() => _steps.Enqueue(new Step(StepKind.Up, default, Key.None, null));

    /// <summary>Down on one frame, up on the next.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y);
        PointerUp();
    }

    public void Tap(Vector2 position) => Tap(position.X, position.Y);

    /// <summary>Down, then a move to each point on the following frames, then up.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        PointerDown(from);
        NextFrame();
        for (int i = 1; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, (float)i / steps);
            MoveTo(p);
            NextFrame();
        }

        PointerUp();
    }

    /// <summary>The key goes down on one frame and up on the next.</summary>
    public void PressKey(Key key) => _steps.Enqueue(new Step(StepKind.Key, default, key, null));

    public void HoldKey(Key key) => _steps.Enqueue(new Step(StepKind.KeyHold, default, key, null));

    public void ReleaseKey(Key key) => _steps.Enqueue(new Step(StepKind.KeyRelease, default, key, null));

    /// <summary>A gamepad is plugged in (or pulled out) from the next frame on.</summary>
    public void ConnectGamepad(string name = "Scripted pad") => _steps.Enqueue(new Step(StepKind.PadConnect, default, Key.None, name));

    public void DisconnectGamepad() => _steps.Enqueue(new Step(StepKind.PadDisconnect, default, Key.None, null));

    /// <summary>The button goes down on one frame and up on the next.</summary>
    public void PressButton(GamepadButton button) => _steps.Enqueue(new Step(StepKind.PadPress, default, Key.None, null, button));

    public void HoldButton(GamepadButton button) => _steps.Enqueue(new Step(StepKind.PadHold, default, Key.None, null, button));

    public void ReleaseButton(GamepadButton button) => _steps.Enqueue(new Step(StepKind.PadRelease, default, Key.None, null, button));

    /// <summary>The left stick leans this way (x right, y up) until moved again.</summary>
    public void MoveStick(Vector2 stick) => _steps.Enqueue(new Step(StepKind.PadStick, stick, Key.None, null));

    public void TypeText(string text) => _steps.Enqueue(new Step(StepKind.Text, default, Key.None, text));

    /// <summary>Ends the current frame's steps: what follows waits for the next frame.</summary>
    public void NextFrame() => _steps.Enqueue(new Step(StepKind.EndFrame, default, Key.None, null));

    public void Poll(InputState state)
    {
        for (int i = 0; i < _releaseNextFrame.Count; i++)
        {
            state.KeyUp(_releaseNextFrame[i]);
        }

        _releaseNextFrame.Clear();
        GamepadState pad = state.Gamepad;
        for (int i = 0; i < _padReleaseNextFrame.Count; i++)
        {
            pad.ButtonUp(_padReleaseNextFrame[i]);
        }

        _padReleaseNextFrame.Clear();
        bool buttonChanged = false;
        while (_steps.TryPeek(out Step step))
        {
            if ((step.Kind is StepKind.Down or StepKind.Up && buttonChanged) || (step.Kind == StepKind.Key && _releaseNextFrame.Contains(step.Key))
                || (step.Kind == StepKind.PadPress && _padReleaseNextFrame.Contains(step.Button)))
            {
                break;
            }

            _steps.Dequeue();
            if (step.Kind == StepKind.EndFrame)
            {
                break;
            }

            switch (step.Kind)
            {
                case StepKind.Move:
                    _position = step.Position;
                    break;
                case StepKind.Down:
                    buttonChanged = true;
                    if (!_held)
                    {
                        _held = true;
                        state.PointerPressed = true;
                    }

                    break;
                case StepKind.Up:
                    buttonChanged = true;
                    if (_held)
                    {
                        _held = false;
                        state.PointerReleased = true;
                    }

                    break;
                case StepKind.Key:
                    state.KeyDown(step.Key);
                    _releaseNextFrame.Add(step.Key);
                    break;
                case StepKind.KeyHold:
                    state.KeyDown(step.Key);
                    break;
                case StepKind.KeyRelease:
                    state.KeyUp(step.Key);
                    break;
                case StepKind.PadConnect:
                    _padConnected = true;
                    _padName = step.Text!;
                    break;
                case StepKind.PadDisconnect:
                    _padConnected = false;
                    pad.Disconnect();
                    break;
                case StepKind.PadPress:
                    pad.ButtonDown(step.Button);
                    _padReleaseNextFrame.Add(step.Button);
                    break;
                case StepKind.PadHold:
                    pad.ButtonDown(step.Button);
                    break;
                case StepKind.PadRelease:
                    pad.ButtonUp(step.Button);
                    break;
                case StepKind.PadStick:
                    _stick = step.Position;
                    break;
                case StepKind.Text:
                    foreach (char c in step.Text!)
                    {
                        state.AddTypedChar(c);
                    }

                    break;
            }
        }

        state.PointerPosition = _position;
        state.PointerHeld = _held;
        pad.Connected = _padConnected;
        pad.Name = _padName;
        pad.LeftStick = _padConnected ? _stick : Vector2.Zero;
    }

    private enum StepKind
    {
        Move,
        Down,
        Up,
        Key,
        KeyHold,
        KeyRelease,
        Text,
        PadConnect,
        PadDisconnect,
        PadPress,
        PadHold,
        PadRelease,
        PadStick,
        EndFrame,
    }

    private readonly record struct Step(StepKind Kind, Vector2 Position, Key Key, string? Text, GamepadButton Button = default);
}
