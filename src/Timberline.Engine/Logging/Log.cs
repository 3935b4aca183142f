namespace Timberline.Engine;

/// <summary>
/// Log output with three levels. Components put their tag at the front of the message ("[GSMachine] ...").
/// <see cref="Enabled"/> is the global switch the game turns off in release runs; captures see every line
/// regardless, so tests can check what would have been written.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<ILogSink?> _capture = new();
    private static readonly List<ILogSink> _sinks = [];

    public static bool Enabled { get; set; } = true;

    /// <summary>
    /// Applied to every line before any capture or sink sees it: the ops layer masks its credentials here, so that
    /// what a server copies back into an error never reaches a log in clear.
    /// </summary>
    public static Func<string, string>? Redact { get; set; }

    public static void AddSink(ILogSink sink)
    {
        lock (_sinks)
        {
            _sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (_sinks)
        {
            _sinks.Remove(sink);
        }
    }

    /// <summary>Starts collecting the lines written in this async flow (and the threads it starts).</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(_capture.Value);
        _capture.Value = capture;
        return capture;
    }

    internal static void EndCapture(ILogSink? previous) => _capture.Value = previous;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (Redact is { } redact)
        {
            message = redact(message);
        }

        _capture.Value?.Write(level, message);
        if (!Enabled)
        {
            return;
        }

        lock (_sinks)
        {
            foreach (ILogSink sink in _sinks)
            {
                sink.Write(level, message);
            }
        }
    }
}
