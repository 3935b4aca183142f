/*
 * Log.Capture makes an instance current for the async flow, Log.Write feeds it, and disposal puts
 * the earlier capture back.
 */
namespace Timberline.Engine;

/// <summary>Collects log lines written in the current async flow; disposing it detaches.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    /// <summary>
    /// Gets no lines while this capture is current, because Write does not forward them.
    /// </summary>
    private readonly ILogSink? _previous;
    private readonly List<LogEntry> _entries = [];

    internal LogCapture(ILogSink? previous)
    {
        _previous = previous;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                // A copy, so callers can enumerate it while other threads write.
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<LogEntry> Warnings => Entries.Where(e => e.Level == LogLevel.Warning);

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        lock (_entries)
        {
            _entries.Add(new LogEntry(level, message));
        }
    }

    /// <summary>
    /// Nested captures must be disposed innermost first, or a finished one becomes current again.
    /// </summary>
    public void Dispose() => Log.EndCapture(_previous);
}
