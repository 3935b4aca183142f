namespace Timberline.Tools;

/// <summary>Counts what is logged and keeps the first errors; a long run holds no growing record.</summary>
internal sealed class SoakLog(SoakReport report) : ILogSink
{
    private const int KEPT_ERRORS = 100;

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
        {
            report.Warnings++;
        }
        else if (level == LogLevel.Error)
        {
            report.ErrorCount++;
            if (report.Errors.Count < KEPT_ERRORS)
            {
                report.Errors.Add(message);
            }
        }
    }
}
