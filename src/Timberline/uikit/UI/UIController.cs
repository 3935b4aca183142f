namespace Tessra.Common.UI;

/// <summary>
/// The base of every screen, on the screen's root. The UI manager drives the lifecycle; this turns its calls into
/// overridable hooks and fans them out to listeners. Reverse-order notifications walk the list by index from the
/// end, so a listener may unregister itself during its own call.
/// </summary>
public class UIController : Component
{
    private List<IActiveUIListener>? _activeListeners;
    private List<IRefreshUIListener>? _refreshListeners;

    /// <summary>The layer the screen was last activated on.</summary>
    public int UILayer { get; set; }

    public bool IsActive { get; set; }

    public bool IsStarted { get; set; }

    public void UIActive(int layer)
    {
        UILayer = layer;
        OnUIActive();
        IsActive = true;
        if (_activeListeners != null)
        {
            foreach (IActiveUIListener listener in _activeListeners)
            {
                listener.OnActiveUI(this);
            }
        }
    }

    public void UIStart()
    {
        OnUIStart();
        IsStarted = true;
        if (_activeListeners != null)
        {
            for (int i = _activeListeners.Count - 1; i >= 0; i--)
            {
                if (i < _activeListeners.Count)
                {
                    _activeListeners[i].OnStartUI(this);
                }
            }
        }
    }

    public void UIDeactive()
    {
        IsActive = false;
        OnUIDeactive();
        if (_activeListeners != null)
        {
            for (int i = _activeListeners.Count - 1; i >= 0; i--)
            {
                if (i < _activeListeners.Count)
                {
                    _activeListeners[i].OnDeactiveUI(this);
                }
            }
        }
    }

    public void UIRefresh()
    {
        OnUIRefresh();
        if (_refreshListeners != null)
        {
            for (int i = _refreshListeners.Count - 1; i >= 0; i--)
            {
                if (i < _refreshListeners.Count)
                {
                    _refreshListeners[i].OnRefreshUI(this);
                }
            }
        }
    }

    public void Back() => OnBack();

    /// <summary>Drops every listener: they register again once the screen is shown again.</summary>
    public void UIRemoved()
    {
        if (_activeListeners != null)
        {
            for (int i = _activeListeners.Count - 1; i >= 0; i--)
            {
                if (i < _activeListeners.Count)
                {
                    _activeListeners[i].OnRemoveUI(this);
                }
            }

            _activeListeners.Clear();
        }

        _refreshListeners?.Clear();
        OnUIRemoved();
        IsActive = false;
        IsStarted = false;
    }

    public void RegisterActiveListener(IActiveUIListener listener)
    {
        (_activeListeners ??= []).Add(listener);
        if (IsActive)
        {
            listener.OnActiveUI(this);
        }
    }

    public void UnregisterActiveListener(IActiveUIListener listener) => _activeListeners?.Remove(listener);

    public void RegisterRefreshListener(IRefreshUIListener listener) => (_refreshListeners ??= []).Add(listener);

    public void UnregisterRefreshListener(IRefreshUIListener listener) => _refreshListeners?.Remove(listener);

    /// <summary>The back action, given by the UI manager to the topmost screen.</summary>
    public virtual void OnBack()
    {
    }

    protected virtual void OnUIStart()
    {
    }

    protected virtual void OnUIActive()
    {
    }

    protected virtual void OnUIDeactive()
    {
    }

    protected virtual void OnUIRefresh()
    {
    }

    protected virtual void OnUIRemoved()
    {
    }
}
