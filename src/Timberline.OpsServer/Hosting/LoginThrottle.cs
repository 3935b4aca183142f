using System.Collections.Concurrent;

namespace Timberline.OpsServer.Hosting;

/// <summary>
/// Back-off after failed logins, per client address: a few failures are free, then each further try must wait
/// twice as long as the one before (1 s, 2 s, 4 s ... up to a quarter of an hour). A success clears the count.
/// Kept in this instance's memory (several instances each keep their own), bounded in size.
/// </summary>
public sealed class LoginThrottle
{
    public const int MAX_CLIENTS = 50_000;
    private static readonly TimeSpan _maxWait = TimeSpan.FromMinutes(15);

    private readonly ConcurrentDictionary<string, Entry> _clients = new(StringComparer.Ordinal);
    private readonly int _freeFailures;
    private readonly TimeProvider _time;

    public LoginThrottle(int freeFailures, TimeProvider time)
    {
        _freeFailures = freeFailures;
        _time = time;
    }

    /// <summary>How long <paramref name="client"/> must still wait before its next try; zero when it may try now.</summary>
    public TimeSpan WaitFor(string client)
    {
        if (!_clients.TryGetValue(client, out Entry? entry))
        {
            return TimeSpan.Zero;
        }

        lock (entry)
        {
            TimeSpan left = entry.NextTry - _time.GetUtcNow();
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    public void Failed(string client)
    {
        if (_clients.Count >= MAX_CLIENTS)
        {
            Prune();
        }

        Entry entry = _clients.GetOrAdd(client, _ => new Entry());
        lock (entry)
        {
            entry.Failures++;
            int over = entry.Failures - _freeFailures;
            if (over > 0)
            {
                TimeSpan wait = TimeSpan.FromSeconds(Math.Pow(2, Math.Min(over - 1, 20)));
                entry.NextTry = _time.GetUtcNow() + (wait < _maxWait ? wait : _maxWait);
            }
        }
    }

    public void Succeeded(string client) => _clients.TryRemove(client, out _);

    // Entries whose wait is over and that have not failed for a quarter of an hour go first; if that is not
    // enough, every entry goes (a flood of addresses must not grow memory without bound).
    private void Prune()
    {
        DateTimeOffset now = _time.GetUtcNow();
        foreach ((string client, Entry entry) in _clients)
        {
            if (entry.NextTry + _maxWait < now)
            {
                _clients.TryRemove(client, out _);
            }
        }

        if (_clients.Count >= MAX_CLIENTS)
        {
            _clients.Clear();
        }
    }

    private sealed class Entry
    {
        public int Failures;
        public DateTimeOffset NextTry = DateTimeOffset.MinValue;
    }
}
