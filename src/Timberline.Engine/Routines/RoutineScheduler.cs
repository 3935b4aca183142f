using System.Collections;

namespace Timberline.Engine;

/// <summary>Steps every running routine once per frame, and the end-of-frame ones after drawing.</summary>
public sealed class RoutineScheduler
{
    // Handle-less routines made up front: a moment with more of them running than ever before allocates nothing.
    private const int SPARE_ROUTINES = 64;

    private readonly List<Routine> _routines = new(SPARE_ROUTINES * 2);
    private readonly Stack<Routine> _spare = new(SPARE_ROUTINES * 2);
    private readonly FrameTime _time;

    public RoutineScheduler(FrameTime time)
    {
        _time = time;
        for (int i = 0; i < SPARE_ROUTINES; i++)
        {
            _spare.Push(new Routine(null, EmptyBody.Instance, _time));
        }
    }

    public int Count => _routines.Count;

    /// <summary>Starts a routine; its first step runs at once.</summary>
    public Routine Start(Component? owner, IEnumerator body)
    {
        var routine = new Routine(owner, body, _time);
        if (owner != null && (owner.IsDestroyed || !(owner.SceneObject?.ActiveInHierarchy ?? false)))
        {
            Log.Warning($"[Routine] Cannot start a routine on inactive object {owner.SceneObject?.Name}");
            routine.Stop();
            return routine;
        }

        _routines.Add(routine);
        routine.Step();
        return routine;
    }

    /// <summary>
    /// Starts a routine whose handle nobody keeps (it can still be stopped with its owner's routines). Its
    /// bookkeeping is reused once it ends, so starting one allocates nothing in steady play.
    /// </summary>
    public void Run(Component? owner, IEnumerator body)
    {
        if (owner != null && (owner.IsDestroyed || !(owner.SceneObject?.ActiveInHierarchy ?? false)))
        {
            Log.Warning($"[Routine] Cannot start a routine on inactive object {owner.SceneObject?.Name}");
            return;
        }

        Routine routine = _spare.TryPop(out Routine? spare) ? spare : new Routine(null, EmptyBody.Instance, _time);
        routine.Reuse(owner, body);
        _routines.Add(routine);
        routine.Step();
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner)
            {
                _routines[i].Stop();
            }
        }
    }

    internal void StepFrame()
    {
        // Routines started during this loop already took their first step and are skipped by IsReady.
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (r.IsReady())
            {
                r.Step();
                if (r.IsDone)
                {
                    r.ResumeWaiters();
                }
            }
        }

        RemoveDone();
    }

    internal void StepEndOfFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsDone && r.WaitsForEndOfFrame)
            {
                r.ResetEndOfFrameWait();
                r.Step();
                if (r.IsDone)
                {
                    r.ResumeWaiters();
                }
            }
        }

        RemoveDone();
    }

    private void RemoveDone()
    {
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            Routine r = _routines[i];
            if (!r.IsDone)
            {
                _routines[kept++] = r;
            }
            else if (r.Recyclable)
            {
                _spare.Push(r);
            }
        }

        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    // The placeholder body of a routine made only to be reused.
    private sealed class EmptyBody : IEnumerator
    {
        public static readonly EmptyBody Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }
}
