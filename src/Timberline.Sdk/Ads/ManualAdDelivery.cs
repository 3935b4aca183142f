namespace Timberline.Sdk.Ads;

/// <summary>
/// Holds the network's callbacks until told to move on, and runs them on the calling thread: tests and seeded runs
/// decide exactly when an advert loads, opens or closes.
/// </summary>
public sealed class ManualAdDelivery : IAdEventDelivery
{
    private readonly object _gate = new();
    private readonly List<(double Due, long Order, Action Action)> _pending = [];
    private long _order;

    /// <summary>Seconds this delivery has been advanced.</summary>
    public double Now { get; private set; }

    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    public void Post(TimeSpan delay, Action action)
    {
        lock (_gate)
        {
            _pending.Add((Now + Math.Max(0, delay.TotalSeconds), _order++, action));
        }
    }

    /// <summary>Runs what is due now, including what those callbacks post without a delay.</summary>
    public int RunDue() => Advance(0);

    /// <summary>Moves time on and runs every callback that falls due, in due order.</summary>
    public int Advance(double seconds)
    {
        double target = Now + Math.Max(0, seconds);
        int ran = 0;
        while (TryTakeNext(target, out Action? action))
        {
            // A throwing callback propagates to the test that moved time on.
            ran++;
            action!();
        }

        Now = target;
        return ran;
    }

    private bool TryTakeNext(double target, out Action? action)
    {
        lock (_gate)
        {
            int best = -1;
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.Due <= target && (best < 0 || p.Due < _pending[best].Due || (p.Due == _pending[best].Due && p.Order < _pending[best].Order)))
                {
                    best = i;
                }
            }

            if (best < 0)
            {
                action = null;
                return false;
            }

            // Time moves to the callback's own moment, so what it posts is due relative to it.
            Now = Math.Max(Now, _pending[best].Due);
            action = _pending[best].Action;
            _pending.RemoveAt(best);
            return true;
        }
    }
}
