namespace Timberline.Tools;

/// <summary>What a soak of automatic games saw.</summary>
public sealed class SoakReport
{
    public int Games { get; set; }

    public long Moves { get; set; }

    public long Frames { get; set; }

    /// <summary>Games that did not end within the frame limit and were restarted.</summary>
    public int Stuck { get; set; }

    public int Warnings { get; set; }

    /// <summary>Errors logged; <see cref="Errors"/> keeps the first of them.</summary>
    public int ErrorCount { get; set; }

    public List<string> Errors { get; } = [];

    /// <summary>Bytes in use after a full collection, sampled at regular numbers of games.</summary>
    public List<long> MemorySamples { get; } = [];

    /// <summary>Objects in the scene at the same moments.</summary>
    public List<int> SceneObjects { get; } = [];

    /// <summary>The largest sample of the first quarter of the run, and the smallest of the last quarter.</summary>
    public (long EarlyPeak, long LateFloor) EarlyPeakAndLateFloor
    {
        get
        {
            if (MemorySamples.Count == 0)
            {
                return (0, 0);
            }

            int quarter = Math.Max(1, MemorySamples.Count / 4);
            return (MemorySamples.Take(quarter).Max(), MemorySamples.Skip(MemorySamples.Count - quarter).Min());
        }
    }

    /// <summary>
    /// Memory that grows shows in every sample after a full collection, the lowest of them too; memory that only
    /// goes up and down (a game's garbage still held by a screen until it is reused) comes back down. So the heap
    /// is flat when, late in the run, it comes back to no more than it reached early on (allowing the collector
    /// some slack), and the scene held as many objects at the end as after the first stretch.
    /// </summary>
    public bool MemoryIsFlat(long slackBytes = 512 * 1024)
    {
        (long earlyPeak, long lateFloor) = EarlyPeakAndLateFloor;
        return MemorySamples.Count >= 2 && lateFloor <= earlyPeak + slackBytes && SceneObjects[^1] <= SceneObjects[0];
    }
}
