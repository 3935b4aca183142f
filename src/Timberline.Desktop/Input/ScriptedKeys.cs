namespace Timberline.Desktop;

/// <summary>Adds key presses given on the command line, each in its frame, to what the real input reports.</summary>
internal sealed class ScriptedKeys : IInputSource
{
    private readonly IInputSource _inner;
    private readonly IReadOnlyList<(Key Key, int Frame)> _presses;
    private int _frame;

    public ScriptedKeys(IInputSource inner, IReadOnlyList<(Key Key, int Frame)> presses)
    {
        _inner = inner;
        _presses = presses;
    }

    public void Poll(InputState state)
    {
        _inner.Poll(state);
        _frame++;
        foreach ((Key key, int frame) in _presses)
        {
            if (frame == _frame)
            {
                state.KeyUp(key);
                state.KeyDown(key);
            }
        }
    }
}
