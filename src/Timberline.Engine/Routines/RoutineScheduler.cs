using System.Collections;

namespace Timberline.Engine;

/// <summary>Steps every running routine once per frame, and the end-of-frame ones after drawing.</summary>
public sealed class RoutineScheduler
{
    private static readonly Predicate<Routine> _isDone = r => r.IsDone;
    private readonly List<Routine> _routines = [];

    public int Count => _routines.Count;

    /// <summary>Starts a routine; its first step runs at once.</summary>
    public Routine Start(Component? owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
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

        _routines.RemoveAll(_isDone);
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

        _routines.RemoveAll(_isDone);
    }
}
