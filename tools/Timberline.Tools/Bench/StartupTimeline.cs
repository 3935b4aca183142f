namespace Timberline.Tools;

/// <summary>
/// When each step of the start-up ended (Unix milliseconds), for the frame-time harness's report: where the time to
/// the first playable board goes. Steps on the thread pool mark it too.
/// </summary>
internal sealed class StartupTimeline
{
    private readonly List<(string Step, double UnixMs)> _marks = [];

    public void Mark(string step)
    {
        double now = FrameMeter.UnixMs();
        lock (_marks)
        {
            _marks.Add((step, now));
        }
    }

    public IReadOnlyList<(string Step, double UnixMs)> Marks
    {
        get
        {
            lock (_marks)
            {
                return [.. _marks];
            }
        }
    }
}
