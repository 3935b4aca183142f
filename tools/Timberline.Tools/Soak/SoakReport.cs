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

    /// <summary>The largest sample of the first half of the run and of the second.</summary>
    public (long First, long Last) PeakMemoryByHalf
    {
        get
        {
            int half = MemorySamples.Count / 2;
            long first = 0;
            long last = 0;
            for (int i = 0; i < MemorySamples.Count; i++)
            {
                if (i < half)
                {
                    first = Math.Max(first, MemorySamples[i]);
                }
                else
                {
                    last = Math.Max(last, MemorySamples[i]);
                }
            }

            return (first, last);
        }
    }

    /// <summary>
    /// The second half used no more memory than the first (allowing the collector some slack) and the scene held
    /// as many objects at the end as after the first stretch.
    /// </summary>
    public bool MemoryIsFlat(long slackBytes = 512 * 1024)
    {
        (long first, long last) = PeakMemoryByHalf;
        return MemorySamples.Count >= 2 && last <= first + slackBytes && SceneObjects[^1] <= SceneObjects[0];
    }
}
