/*
 * Keeps the scene tree consistent and drives components through their hooks. Parent links, child
 * lists and the host's root list change together, so a live object sits either under its parent or
 * among the roots. Whether an object is effectively active is cached: SetActive and SetParent
 * recompute it, and a change is passed to the object's own components first, then down the tree.
 * Destruction goes the other way, children before their parent; Destroy only queues it for the
 * host to run at the end of the frame.
 */
namespace Timberline.Engine;

/// <summary>
/// A node of the scene: a name, ordered children (a later sibling draws above), a transform, components and an
/// active switch. Objects live in the <see cref="EngineHost"/> they were made in.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    /// <summary>
    /// Destroyed components stay in this list, which is why the lookups below test IsDestroyed.
    /// </summary>
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    /// <summary>
    /// Cached: true when this object and every ancestor have _activeSelf set. Whatever changes the
    /// switch or the parent must go through RefreshActiveInHierarchy, or this goes stale and hooks
    /// are missed.
    /// </summary>
    private bool _activeInHierarchy;

    /// <summary>The last child of <paramref name="parent"/>, in its host's scene.</summary>
    public SceneObject(string name, SceneObject parent, bool isRect = false)
        : this(parent.Host, name, isRect, parent)
    {
    }

    /// <summary>A root of <paramref name="host"/>'s scene, or, when a parent is given, its last child.</summary>
    public SceneObject(EngineHost host, string name = "Object", bool isRect = false, SceneObject? parent = null)
    {
        if (parent != null && parent.Host != host)
        {
            throw new ArgumentException("A child lives in its parent's host.", nameof(parent));
        }

        Name = name;
        Host = host;
        Transform = isRect ? new RectTransform(this) : new Transform(this);
        if (parent != null)
        {
            // AddChild clamps the index, so int.MaxValue means last: with three children it
            // inserts at 3.
            parent.AddChild(this, int.MaxValue);
            // Set directly, without notifying, because a new object has no components to tell.
            _activeInHierarchy = parent.ActiveInHierarchy;
        }
        else
        {
            Host.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public string Name { get; set; }

    public EngineHost Host { get; }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Set by the host when it queues the object, so repeated Destroy calls in one frame queue it
    /// once.
    /// </summary>
    internal bool DestroyQueued { get; set; }

    /// <summary>The rendering layer (0–31) that cameras' culling masks select; see <see cref="Layers"/>.</summary>
    public int Layer { get; set; }

    /// <summary>Free for the game's own use, e.g. a pool tag.</summary>
    public object? Tag { get; set; }

    /// <summary>
    /// A linear search of the siblings; -1 once the object is destroyed, as it is then in neither
    /// list.
    /// </summary>
    public int SiblingIndex => Parent is { } p ? p._children.IndexOf(this) : Host.RootIndex(this);

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        // The owner is set and the component registered before Awake, so Awake can use its object,
        // and a component destroyed inside Awake can be unregistered normally. Start comes later,
        // from the host's frame loop.
        component.SceneObject = this;
        _components.Add(component);
        Host.RegisterComponent(component);
        component.Awake();
        // Tested after Awake, because that hook may have disabled or destroyed the component.
        if (component.IsActiveAndEnabled && !component.IsDestroyed)
        {
            component.EnabledHookCalled = true;
            component.OnEnable();
        }

        return component;
    }

    /// <summary>Attaches without running a hook, so a copied tree is complete before any of it wakes.</summary>
    internal void AttachUnawakened(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
        Host.RegisterComponent(component);
    }

    /// <summary>Runs the creation and enable hooks that <see cref="AttachUnawakened"/> held back.</summary>
    internal static void Wake(Component component)
    {
        component.Awake();
        // EnabledHookCalled may already be set here: when a copied tree wakes, an earlier
        // component's hook can change activity and so enable this one through
        // RefreshComponentActivity.
        if (component.IsActiveAndEnabled && !component.IsDestroyed && !component.EnabledHookCalled)
        {
            component.EnabledHookCalled = true;
            component.OnEnable();
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            // T may be an interface as well as a component class. Disabled components match too;
            // only destroyed ones are passed over.
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first such component on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (SceneObject? o = this; o != null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (SceneObject child in _children)
        {
            child.SetLayerRecursively(layer);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active.
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        // Depth first: a match deep under the first child wins over one directly on the second.
        foreach (SceneObject child in _children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }

        foreach (SceneObject child in _children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first descendant with this name, or a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        foreach (string part in path.Split('/'))
        {
            // Each part is matched only against direct children of the object found so far: "A/B"
            // takes child A, then A's child B. Once a part is missing, current stays null to the
            // end.
            current = current?._children.FirstOrDefault(c => c.Name == part);
        }

        return current;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Moves under a new parent (null: the scene root), as the last child unless an index is given.</summary>
    public void SetParent(SceneObject? parent, int index = -1)
    {
        // Checked before anything is unlinked, so a refused move leaves the tree as it was. A
        // cycle would make the walks up and down the tree endless.
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException("An object cannot become its own descendant.");
        }

        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            Host.RemoveRoot(this);
        }

        Parent = null;
        Transform.Changed();
        if (parent != null)
        {
            // The index counts siblings after this object was taken out: in [A, B, C], moving A to
            // index 2 of the same parent gives [B, C, A].
            parent.AddChild(this, index < 0 ? parent._children.Count : index);
        }
        else
        {
            Host.AddRoot(this, index);
        }

        // Runs once the new Parent is set, so moving under an inactive parent disables the
        // components, and moving out can enable them.
        RefreshActiveInHierarchy();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is { } p)
        {
            p._children.Remove(this);
            p._children.Insert(Math.Clamp(index, 0, p._children.Count), this);
        }
        else
        {
            Host.RemoveRoot(this);
            Host.AddRoot(this, index);
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsDescendantOf(SceneObject other)
    {
        for (SceneObject? p = Parent; p != null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Destroys at the end of the frame.</summary>
    public void Destroy() => Host.QueueDestroy(this);

    public void DestroyImmediate()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Backwards, because each child removes itself from _children as it goes.
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].DestroyImmediate();
        }

        if (_activeInHierarchy)
        {
            // Cleared before notifying, so that disable hooks already see the object as inactive.
            _activeInHierarchy = false;
            NotifyActivity(false);
        }

        foreach (Component c in _components)
        {
            // Does not remove from _components, so the list can be enumerated meanwhile.
            DestroyComponent(c);
        }

        IsDestroyed = true;
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent = null;
            Transform.Changed();
        }
        else
        {
            Host.RemoveRoot(this);
        }
    }

    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        Host.Routines.StopAll(c);
        if (c.EnabledHookCalled)
        {
            // Cleared before the hook, so a nested activity change or destroy cannot call
            // OnDisable again. Likewise IsDestroyed is set before OnDestroy, making a nested call
            // return at once.
            c.EnabledHookCalled = false;
            c.OnDisable();
        }

        c.IsDestroyed = true;
        c.OnDestroy();
        Host.UnregisterComponent(c);
    }

    public override string ToString() => Name;

    internal void RefreshComponentActivity(Component c)
    {
        // Compares the wanted state with the last hook run, so OnEnable and OnDisable alternate
        // and a repeated refresh does nothing.
        bool shouldBeEnabled = c.IsActiveAndEnabled;
        if (shouldBeEnabled && !c.EnabledHookCalled)
        {
            c.EnabledHookCalled = true;
            c.OnEnable();
        }
        else if (!shouldBeEnabled && c.EnabledHookCalled)
        {
            c.EnabledHookCalled = false;
            c.OnDisable();
        }
    }

    private void AddChild(SceneObject child, int index)
    {
        Transform.Changed();
        child.Parent = this;
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
    }

    private void RefreshActiveInHierarchy()
    {
        bool active = _activeSelf && (Parent == null || Parent._activeInHierarchy);
        // If this object's state is unchanged, so is that of its descendants. A child switched off
        // itself therefore stays inactive, with its branch, when its parent is activated.
        if (active == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = active;
        NotifyActivity(active);
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshActiveInHierarchy();
        }
    }

    private void NotifyActivity(bool active)
    {
        // An index loop, because a hook may add components, which would break a foreach.
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (!active)
            {
                // Deactivation ends the routines of every component on the object.
                Host.Routines.StopAll(c);
            }

            RefreshComponentActivity(c);
        }
    }
}
