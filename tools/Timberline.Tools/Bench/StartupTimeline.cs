namespace Timberline.Tools;

/// <summary>
/// When each step of the start-up ended (Unix milliseconds) and the resident memory then, for the frame-time
/// harness's report: where the time to the first playable board goes, and when the memory peaks. Steps on the
/// thread pool mark it too.
/// </summary>
internal sealed class StartupTimeline
{
    private readonly List<Step> _marks = [];

    public void Mark(string step)
    {
        var mark = new Step(step, FrameMeter.UnixMs(), MemoryMap.ResidentMiB(), GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0));
        lock (_marks)
        {
            _marks.Add(mark);
        }
    }

    public IReadOnlyList<Step> Marks
    {
        get
        {
            lock (_marks)
            {
                return [.. _marks];
            }
        }
    }

    /// <summary>A step's end: when, the resident memory and the managed heap's size (live and not yet collected) then.</summary>
    public readonly record struct Step(string Name, double UnixMs, double ResidentMiB, double ManagedMiB);
}
