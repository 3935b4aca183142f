using System.Collections;

namespace Timberline.Engine;

/// <summary>
/// A running resumable routine: a C# iterator stepped once per frame. It yields null (next frame), a
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another iterator (run to its end first) or a routine handle.
/// </summary>
public sealed class Routine
{
    private readonly List<IEnumerator> _stack = new(2);
    private readonly FrameTime _time;
    private WaitKind _wait;
    private double _resumeAt;
    private Func<bool>? _condition;
    private Routine? _awaited;
    private List<Routine>? _waiters;
    private bool _stepping;

    internal Routine(Component? owner, IEnumerator body, FrameTime time)
    {
        _time = time;
        Owner = owner;
        _stack.Add(body);
    }

    private enum WaitKind
    {
        NextFrame,
        Seconds,
        Realtime,
        EndOfFrame,
        Until,
        While,
        Routine,
    }

    public Component? Owner { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Ends the routine. From inside its own step it ends once that step returns.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        if (!_stepping)
        {
            Finish();
        }
    }

    internal long LastStepFrame { get; private set; } = -1;

    /// <summary>Started without giving out its handle, so the scheduler may reuse it once it is done.</summary>
    internal bool Recyclable { get; private set; }

    /// <summary>Readies a finished, recyclable routine for a new body.</summary>
    internal void Reuse(Component? owner, IEnumerator body)
    {
        Owner = owner;
        IsDone = false;
        LastStepFrame = -1;
        _wait = WaitKind.NextFrame;
        _stack.Clear();
        _stack.Add(body);
        Recyclable = true;
    }

    internal bool WaitsForEndOfFrame => _wait == WaitKind.EndOfFrame;

    internal bool IsReady()
    {
        if (IsDone || LastStepFrame == _time.FrameCount)
        {
            return false;
        }

        switch (_wait)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Seconds:
                return _time.TimeSinceStart >= _resumeAt;
            case WaitKind.Realtime:
                return _time.UnscaledTimeSinceStart >= _resumeAt;
            case WaitKind.EndOfFrame:
                return false;
            case WaitKind.Until:
                return Evaluate(_condition!, expected: true);
            case WaitKind.While:
                return Evaluate(_condition!, expected: false);
            case WaitKind.Routine:
                return _awaited!.IsDone;
            default:
                return true;
        }
    }

    internal void Step()
    {
        LastStepFrame = _time.FrameCount;
        while (!IsDone)
        {
            IEnumerator top = _stack[^1];
            bool moved;
            _stepping = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"[Routine] {e.GetType().Name} in a routine of {Owner?.SceneObject?.Name ?? "the host"}: {e.Message}");
                moved = false;
                _stack.Clear();
                IsDone = true;
            }
            finally
            {
                _stepping = false;
            }

            if (IsDone)
            {
                break;
            }

            if (!moved)
            {
                _stack.RemoveAt(_stack.Count - 1);
                if (_stack.Count == 0)
                {
                    IsDone = true;
                    break;
                }

                // The outer iterator goes on in the same frame, as if the inner one were inlined.
                continue;
            }

            if (Await(top.Current))
            {
                return;
            }
        }

        Finish();
    }

    private bool Await(object? yielded)
    {
        _condition = null;
        _awaited = null;
        switch (yielded)
        {
            case null:
                _wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds s:
                _wait = WaitKind.Seconds;
                _resumeAt = _time.TimeSinceStart + s.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                _wait = WaitKind.Realtime;
                _resumeAt = _time.UnscaledTimeSinceStart + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                _wait = WaitKind.EndOfFrame;
                return true;
            case WaitUntil u:
                _wait = WaitKind.Until;
                _condition = u.Condition;
                return true;
            case WaitWhile w:
                _wait = WaitKind.While;
                _condition = w.Condition;
                return true;
            case IEnumerator inner:
                _stack.Add(inner);
                return false;
            case Routine other:
                _wait = WaitKind.Routine;
                _awaited = other;
                (other._waiters ??= []).Add(this);
                return true;
            default:
                _wait = WaitKind.NextFrame;
                return true;
        }
    }

    private bool Evaluate(Func<bool> condition, bool expected)
    {
        try
        {
            return condition() == expected;
        }
        catch (Exception e)
        {
            Log.Error($"[Routine] {e.GetType().Name} in a wait condition: {e.Message}");
            Stop();
            return false;
        }
    }

    private void Finish()
    {
        IsDone = true;
        _stack.Clear();
        _condition = null;
        _awaited = null;
    }

    internal void ResetEndOfFrameWait() => _wait = WaitKind.NextFrame;

    /// <summary>
    /// Steps the routines that wait on this finished one, in the same frame, so a waiter resumes right after what
    /// it waited for whatever their order in the scheduler (as an inlined iterator would).
    /// </summary>
    internal void ResumeWaiters()
    {
        if (_waiters == null)
        {
            return;
        }

        List<Routine> waiters = _waiters;
        _waiters = null;
        foreach (Routine waiter in waiters)
        {
            if (waiter._awaited == this && waiter.IsReady())
            {
                waiter.Step();
                if (waiter.IsDone)
                {
                    waiter.ResumeWaiters();
                }
            }
        }
    }
}
