using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// The pointer and keys of the running host, read once per frame before the updates, and the UI's pointer events:
/// down, begin-drag, drag, end-drag, up and click reach the topmost element under the pointer that takes part in
/// hit testing, or the nearest object above it with a handler for the event.
/// </summary>
public sealed class InputSystem
{
    private readonly EngineHost _host;
    private readonly IInputSource _source;
    private readonly List<InputDispatcher> _dispatchers = [];
    private readonly GamepadKeys _padKeys = new();
    private Vector2 _lastPosition;
    private Vector2 _pointerPosition;
    private bool _pressActive;

    internal InputSystem(EngineHost host, IInputSource source)
    {
        _host = host;
        _source = source;
        Focus = new FocusNavigator(host);
    }

    /// <summary>The keyboard and gamepad focus of the UI.</summary>
    public FocusNavigator Focus { get; }

    public IInputSource Source => _source;

    /// <summary>What the platform reported this frame (window pixels).</summary>
    public InputState State { get; } = new();

    /// <summary>
    /// The pointer in screen points: pixels of the game area, origin bottom-left; the steered pointer while one is
    /// set. UI events always follow the real pointer.
    /// </summary>
    public Vector2 PointerPosition => SteeredPointer ?? _pointerPosition;

    /// <summary>A finger moved by the program instead of the mouse (a built-in player, the arrow keys); null gives the pointer back.</summary>
    public Vector2? SteeredPointer { get; set; }

    public bool PointerPressed => State.PointerPressed;

    public bool PointerHeld => State.PointerHeld;

    public bool PointerReleased => State.PointerReleased;

    /// <summary>The press the UI is following now.</summary>
    public PointerEventData Pointer { get; } = new();

    /// <summary>How far a press must move, in screen pixels, before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The back action of this frame: Escape, the phone's back button.</summary>
    public bool BackPressed => State.WasPressed(Key.Escape);

    public ReadOnlySpan<char> TypedText => State.TypedText;

    /// <summary>The input field that gets the keys.</summary>
    public InputField? FocusedField { get; private set; }

    /// <summary>Off while every input dispatcher in the scene is inactive; on when there is none.</summary>
    public bool IsUIEnabled
    {
        get
        {
            if (_dispatchers.Count == 0)
            {
                return true;
            }

            for (int i = 0; i < _dispatchers.Count; i++)
            {
                if (_dispatchers[i].IsActiveAndEnabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool GetKey(Key key) => State.IsHeld(key);

    public bool GetKeyDown(Key key) => State.WasPressed(key);

    public bool GetKeyUp(Key key) => State.WasReleased(key);

    /// <summary>The topmost graphic under a screen point that takes part in hit testing.</summary>
    public Graphic? HitTest(Vector2 screenPoint) => _host.Renderer.HitTest(screenPoint, out _);

    internal void AddDispatcher(InputDispatcher dispatcher) => _dispatchers.Add(dispatcher);

    internal void RemoveDispatcher(InputDispatcher dispatcher) => _dispatchers.Remove(dispatcher);

    internal void SetFocus(InputField? field)
    {
        if (FocusedField == field)
        {
            return;
        }

        InputField? previous = FocusedField;
        FocusedField = field;
        previous?.OnFocusLost();
    }

    internal void Process()
    {
        State.BeginFrame();
        _source.Poll(State);
        _padKeys.Apply(State, _host.Time.UnscaledDeltaTime);
        Vector2 position = _host.Display.WindowToScreen(State.PointerPosition);
        _pointerPosition = position;
        Vector2 delta = position - _lastPosition;
        _lastPosition = position;

        if (!IsUIEnabled)
        {
            CancelPress();
            return;
        }

        Pointer.Position = position;
        Pointer.Delta = delta;
        if (State.PointerPressed)
        {
            Press(position);
        }

        if (_pressActive && State.PointerHeld && !State.PointerPressed)
        {
            Move(position, delta);
        }

        if (State.PointerReleased && _pressActive)
        {
            Release(position);
        }

        bool pointerUsed = State.PointerPressed || delta.LengthSquared() > 4f;
        Focus.Process(State, pointerUsed, _padKeys.WasUsed, FocusedField);

        if (FocusedField is { } field)
        {
            if (field.IsActiveAndEnabled && field.IsInteractable())
            {
                field.ProcessKeys(State);
            }
            else
            {
                SetFocus(null);
            }
        }
    }

    private void Press(Vector2 position)
    {
        Graphic? hit = _host.Renderer.HitTest(position, out Camera? camera);
        SceneObject? target = hit?.SceneObject;
        PointerEventData p = Pointer;
        p.PressPosition = position;
        p.PointerEnter = target;
        p.RawPointerPress = target;
        p.PressEventCamera = camera;
        p.EnterEventCamera = camera;
        p.WorldPosition = UIGeometry.ScreenToWorldPoint(camera, position);
        p.EligibleForClick = true;
        p.Dragging = false;
        p.IsPointerDown = true;
        _pressActive = true;

        if (FocusedField is { } field && (target == null || !(target == field.SceneObject || target.IsDescendantOf(field.SceneObject))))
        {
            SetFocus(null);
        }

        SceneObject? pressed = EventRouting.FindHandler<IPointerDownHandler>(target);
        EventRouting.Send<IPointerDownHandler>(pressed, p, static (h, e) => h.OnPointerDown(e));
        p.PointerPress = pressed ?? EventRouting.FindHandler<IPointerClickHandler>(target);
        p.PointerDrag = EventRouting.FindHandler<IDragHandler>(target);
    }

    private void Move(Vector2 position, Vector2 delta)
    {
        PointerEventData p = Pointer;
        if (p.PointerDrag == null)
        {
            return;
        }

        p.WorldPosition = UIGeometry.ScreenToWorldPoint(p.PressEventCamera, position);
        if (!p.Dragging && Vector2.Distance(position, p.PressPosition) >= DragThreshold)
        {
            p.Dragging = true;
            EventRouting.Send<IBeginDragHandler>(p.PointerDrag, p, static (h, e) => h.OnBeginDrag(e));
            if (p.PointerPress != p.PointerDrag)
            {
                // A drag of something else ends the press: no click.
                EventRouting.Send<IPointerUpHandler>(p.PointerPress, p, static (h, e) => h.OnPointerUp(e));
                p.EligibleForClick = false;
                p.PointerPress = null;
            }
        }

        if (p.Dragging && delta != Vector2.Zero && p.PointerDrag != null)
        {
            EventRouting.Send<IDragHandler>(p.PointerDrag, p, static (h, e) => h.OnDrag(e));
        }
    }

    private void Release(Vector2 position)
    {
        PointerEventData p = Pointer;
        Graphic? hit = _host.Renderer.HitTest(position, out Camera? camera);
        SceneObject? target = hit?.SceneObject;
        p.PointerEnter = target;
        p.EnterEventCamera = camera;
        p.WorldPosition = UIGeometry.ScreenToWorldPoint(p.PressEventCamera, position);
        p.IsPointerDown = false;

        SceneObject? pressed = p.PointerPress;
        EventRouting.Send<IPointerUpHandler>(pressed, p, static (h, e) => h.OnPointerUp(e));
        if (pressed != null && p.EligibleForClick && EventRouting.FindHandler<IPointerClickHandler>(target) == pressed)
        {
            EventRouting.Send<IPointerClickHandler>(pressed, p, static (h, e) => h.OnPointerClick(e));
        }

        if (p.Dragging && p.PointerDrag != null)
        {
            EventRouting.Send<IEndDragHandler>(p.PointerDrag, p, static (h, e) => h.OnEndDrag(e));
        }

        ClearPress();
    }

    private void CancelPress()
    {
        if (_pressActive)
        {
            ClearPress();
        }
    }

    private void ClearPress()
    {
        PointerEventData p = Pointer;
        p.PointerPress = null;
        p.PointerDrag = null;
        p.RawPointerPress = null;
        p.Dragging = false;
        p.EligibleForClick = false;
        p.IsPointerDown = false;
        _pressActive = false;
    }
}
