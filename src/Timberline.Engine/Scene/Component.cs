using System.Collections;

namespace Timberline.Engine;

/// <summary>
/// Behaviour attached to a scene object. Hooks: <see cref="Awake"/> at once when added, <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> as it becomes (in)active, <see cref="Start"/> before its first update, <see cref="Update"/>
/// once per frame, <see cref="OnDestroy"/> when it goes.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public RectTransform? RectTransform => SceneObject.Transform as RectTransform;

    public bool IsDestroyed { get; internal set; }

    internal bool Started { get; set; }

    internal bool EnabledHookCalled { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject?.RefreshComponentActivity(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject is { ActiveInHierarchy: true };

    /// <summary>The frame time of the host this component's object lives in.</summary>
    protected FrameTime Time => SceneObject.Host.Time;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public Routine StartRoutine(IEnumerator routine) => SceneObject.Host.Routines.Start(this, routine);

    /// <summary>Starts a routine without a handle; it allocates nothing and ends with <see cref="StopAllRoutines"/>.</summary>
    public void RunRoutine(IEnumerator routine) => SceneObject.Host.Routines.Run(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.Host.Routines.StopAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }
}
