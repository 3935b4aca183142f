/*
 * Listeners sit in a list, and a call runs through an array copied from it, rebuilt only after a
 * change, so repeated calls allocate nothing here. A listener that throws stops the ones after it.
 */
namespace Timberline.Engine;

/// <summary>A list of listeners called with a value (a slider's value, a field's text).</summary>
public sealed class UIEvent<T> : IUIEventList
{
    private readonly List<Action<T>> _listeners = [];
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        _dirty |= _listeners.Remove(listener);
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = [.. _listeners];
            _dirty = false;
        }

        // The local keeps this run on its own array even when a listener changes the list and
        // calls Invoke again.
        Action<T>[] listeners = _snapshot;
        for (int i = 0; i < listeners.Length; i++)
        {
            listeners[i](value);
        }
    }
}
