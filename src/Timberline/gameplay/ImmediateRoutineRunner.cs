using System.Collections;

/// <summary>
/// Runs routines to their end at once, for a board whose effects end as soon as they start. A routine started
/// while another runs waits its turn in a queue, so a long chain reaction does not nest ever deeper. A routine that
/// asks to wait for a frame cannot be run here and is refused loudly.
/// </summary>
public sealed class ImmediateRoutineRunner
{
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
                if (next.MoveNext())
                {
                    throw new InvalidOperationException("A routine waited for a frame; it needs the engine's frame loop.");
                }
            }
        }
        finally
        {
            _running = false;
            _queue.Clear();
        }
    }
}
