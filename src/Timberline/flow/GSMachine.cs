namespace Tessra.Common;

/// <summary>
/// A state machine over any enumeration: a factory hands out the handler of each state, and a change runs the old
/// handler's Exit and the new one's Enter synchronously inside the call that asks for it.
/// </summary>
public sealed class GSMachine
{
    private Enum? _state;
    private Enum? _newState;
    private UpdateStateDelegate? _updateStateDelegate;
    private OnStateChanged? _onStateChanged;
    private bool _initialized;

    public delegate void UpdateStateDelegate(StateEvent stateEvent);

    public delegate UpdateStateDelegate? OnStateChanged(Enum state);

    public enum StateEvent
    {
        Enter = 0,
        Execute = 1,
        Exit = 2,

        // Kept for the shared library's callers; this machine never raises it.
        EnterPop = 3,
    }

    /// <summary>The current state; none until <see cref="Init"/>.</summary>
    public Enum? CurrentState => _state;

    public void Init(OnStateChanged onStateChange, Enum initState)
    {
        if (_initialized)
        {
            Log.Error("[GSMachine] Init: only called one time!");
            return;
        }

        _onStateChanged = onStateChange;
        _initialized = true;
        _newState = initState;
        ChangeToNewState();
    }

    public void ChangeState(Enum state)
    {
        _newState = state;
        StateUpdate();
    }

    public void StateUpdate()
    {
        if (!_initialized)
        {
            return;
        }

        if (_state != null && _state.Equals(_newState))
        {
            _updateStateDelegate?.Invoke(StateEvent.Execute);
            return;
        }

        if (_state != null)
        {
            _updateStateDelegate?.Invoke(StateEvent.Exit);
        }

        ChangeToNewState();
    }

    private void ChangeToNewState()
    {
        _state = _newState;
        _updateStateDelegate = _onStateChanged!(_state!);
        _updateStateDelegate?.Invoke(StateEvent.Enter);
    }
}
