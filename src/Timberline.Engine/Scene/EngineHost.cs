using System.Collections.Concurrent;

namespace Timberline.Engine;

/// <summary>
/// The running engine: the scene, the services and the frame loop. One <see cref="Tick"/> per frame on the main
/// thread runs, in order: time, input to the UI, queued main-thread actions, start hooks and the update of every
/// enabled component on an active object, routines, drawing, end-of-frame routines, deferred destruction.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private int _mainThreadId;

    public EngineHost(EngineServices services)
    {
        Services = services;
        Routines = new RoutineScheduler(Time);
        _mainThreadId = Environment.CurrentManagedThreadId;
        services.Attach(this);
        Display = new Display();
        Display.Changed += () => Services.Device.SetScreen(Display.Width, Display.Height);
        Renderer = new SceneRenderer(this, services.RenderBackend, Display);
        Input = new InputSystem(this, services.InputSource);
        Renderer.UpdateLayout();
    }

    public EngineServices Services { get; }

    public IClock Clock => Services.Clock;

    public IRandomSource Random => Services.Random;

    /// <summary>The frame time, advanced once per <see cref="Tick"/>.</summary>
    public FrameTime Time { get; } = new();

    public RoutineScheduler Routines { get; }

    /// <summary>The window and the game area in it.</summary>
    public Display Display { get; }

    public SceneRenderer Renderer { get; }

    public InputSystem Input { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Raised after the pointer and keys reached the UI, before updates.</summary>
    public event Action? InputPhase;

    /// <summary>Raised after the scene was drawn, while the frame is still open, before end-of-frame routines.</summary>
    public event Action? DrawPhase;

    /// <summary>Queues work for the main thread; safe from any thread, never runs inline.</summary>
    public void RunOnMainThread(Action action) => _mainThreadQueue.Enqueue(action);

    public void Tick(float deltaSeconds)
    {
        Time.Advance(deltaSeconds);
        Renderer.UpdateLayout();
        Input.Process();
        InputPhase?.Invoke();
        RunMainThreadQueue();
        RunStarts();
        RunUpdates();
        Routines.StepFrame();
        Renderer.Draw();
        DrawPhase?.Invoke();
        Routines.StepEndOfFrame();
        Renderer.Present();
        FlushDestroyQueue();
    }

    public void Dispose()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            _roots[i].DestroyImmediate();
        }

        Services.Detach(this);
    }

    internal void AddRoot(SceneObject obj, int index = -1)
    {
        _roots.Insert(index < 0 || index > _roots.Count ? _roots.Count : index, obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void RegisterComponent(Component c)
    {
        _components.Add(c);
        _pendingStart.Add(c);
    }

    internal void UnregisterComponent(Component c)
    {
        _components.Remove(c);
        _pendingStart.Remove(c);
    }

    internal void QueueDestroy(SceneObject obj)
    {
        if (!obj.IsDestroyed && !obj.DestroyQueued)
        {
            obj.DestroyQueued = true;
            _destroyQueue.Add(obj);
        }
    }

    private void RunMainThreadQueue()
    {
        // Only what was queued before this frame's turn; actions queued now wait for the next frame.
        int count = _mainThreadQueue.Count;
        while (count-- > 0 && _mainThreadQueue.TryDequeue(out Action? action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"[EngineHost] {e.GetType().Name} in a main-thread action: {e.Message}");
            }
        }
    }

    private void RunStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Component c = _pendingStart[i];
            if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.Started = true;
            Guard(c, static x => x.Start());
        }

        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void RunUpdates()
    {
        // Components added during the loop get their start hook next frame, before their first update.
        int count = _components.Count;
        for (int i = 0; i < count && i < _components.Count; i++)
        {
            Component c = _components[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                Guard(c, static x => x.Update());
            }
        }
    }

    private static void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Error($"[EngineHost] {e.GetType().Name} in {c.GetType().Name} on {c.SceneObject?.Name}: {e}");
        }
    }

    private void FlushDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            _destroyQueue[i].DestroyImmediate();
        }

        _destroyQueue.Clear();
    }
}
