/*
 * Gathers log output in memory: each logger it creates writes into the provider's one queue, so
 * lines of all categories stand together in order of arrival. The queue is concurrent because
 * requests log from several threads while a test may be reading, and reads work on a snapshot.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Timberline.OpsServer.Tests;

/// <summary>Every line the server logs, with the exception text, for tests that look for what must not be there.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines.ToArray();

    public string Text => string.Join("\n", _lines);

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// Leaves the lines in place, so a test can still read them after the server has stopped.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Logger(CapturedLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception is appended separately, because formatters usually leave its text out.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            log._lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}{(exception == null ? string.Empty : "\n" + exception)}");
    }
}
