namespace Timberline.Desktop;

/// <summary>The engine's log on the terminal: information on standard output, warnings and errors on standard error.</summary>
internal sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
        {
            Console.Out.WriteLine(message);
        }
        else
        {
            Console.Error.WriteLine($"{level}: {message}");
        }
    }
}
