using System.Collections;

/// <summary>
/// Runs routines to their end at once, for a board whose effects end as soon as they start. A routine started
/// while another runs waits its turn in a queue, so a long chain reaction does not nest ever deeper. A routine that
/// waits a frame (yields nothing) is stepped again at once: on such a board what it waits for is already there. One
/// that waits for anything else, or that is still waiting after many steps, cannot be run here and is refused loudly.
/// </summary>
public sealed class ImmediateRoutineRunner
{
    private const int MAX_STEPS = 1000;

    private readonly Queue<IEnumerator> _queue = new();
    private bool _running;

    public void Start(IEnumerator routine)
    {
        _queue.Enqueue(routine);
        if (_running)
        {
            return;
        }

        _running = true;
        try
        {
            while (_queue.TryDequeue(out IEnumerator? next))
            {
                RunToEnd(next);
            }
        }
        finally
        {
            _running = false;
            _queue.Clear();
        }
    }

    private static void RunToEnd(IEnumerator routine)
    {
        for (int step = 0; routine.MoveNext(); step++)
        {
            if (routine.Current != null || step >= MAX_STEPS)
            {
                throw new InvalidOperationException("A routine waited for time to pass; it needs the engine's frame loop.");
            }
        }
    }
}
