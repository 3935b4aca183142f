using System.Text.Json;

namespace Timberline.Benchmarks.Frame;

/// <summary>What one measured run reported, with the figures the bars are about.</summary>
internal sealed class RunReport
{
    public required string Program { get; init; }

    public required int MeasuredFrames { get; init; }

    public required double CpuMs { get; init; }

    /// <summary>CPU time of the thread that runs the frames: the program's own work, without the rasteriser's.</summary>
    public required double MainThreadCpuMs { get; init; }

    /// <summary>Bytes allocated by every thread of the process.</summary>
    public required long AllocatedBytes { get; init; }

    /// <summary>Bytes allocated by the thread that runs the frames.</summary>
    public required long MainThreadAllocatedBytes { get; init; }

    /// <summary>Collections of generations 0, 1 and 2 (a generation's count includes the older ones').</summary>
    public required int[] Collections { get; init; }

    /// <summary>Milliseconds from the start of the process to its first present.</summary>
    public required double FirstFrameMs { get; init; }

    /// <summary>Milliseconds from the start of the process to the first present of a playable board.</summary>
    public required double ReadyMs { get; init; }

    public required long PeakBytes { get; init; }

    public required double[] FrameMs { get; init; }

    public required IReadOnlyDictionary<string, double> PerFrame { get; init; }

    public required IReadOnlyDictionary<string, string> Facts { get; init; }

    /// <summary>Milliseconds from the start of the process to each noted moment (start-up steps, a screen ready).</summary>
    public required IReadOnlyDictionary<string, double> MilestoneMs { get; init; }

    public double Milestone(string name) => MilestoneMs.GetValueOrDefault(name, double.NaN);

    public double CpuPerFrameMs => MeasuredFrames > 0 ? CpuMs / MeasuredFrames : 0;

    public double MainThreadCpuPerFrameMs => MeasuredFrames > 0 ? MainThreadCpuMs / MeasuredFrames : 0;

    public double MedianMs => Percentile(0.5);

    public double P99Ms => Percentile(0.99);

    /// <summary>Bytes allocated over 600 frames, scaled from the frames measured.</summary>
    public double AllocatedPer600 => MeasuredFrames > 0 ? AllocatedBytes * 600.0 / MeasuredFrames : 0;

    public double MainThreadAllocatedPer600 => MeasuredFrames > 0 ? MainThreadAllocatedBytes * 600.0 / MeasuredFrames : 0;

    public double Counter(string name) => PerFrame.GetValueOrDefault(name, double.NaN);

    /// <summary>Reads a report; <paramref name="spawnUnixMs"/> is when the harness started the process.</summary>
    public static RunReport Read(string path, double spawnUnixMs)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement root = doc.RootElement;
        double first = root.GetProperty("firstFrameUnixMs").GetDouble();
        double ready = root.GetProperty("readyUnixMs").GetDouble();
        return new RunReport
        {
            Program = root.GetProperty("program").GetString() ?? "?",
            MeasuredFrames = root.GetProperty("measuredFrames").GetInt32(),
            CpuMs = root.GetProperty("cpuMs").GetDouble(),
            MainThreadCpuMs = root.GetProperty("mainThreadCpuMs").GetDouble(),
            AllocatedBytes = root.GetProperty("allocatedBytes").GetInt64(),
            MainThreadAllocatedBytes = root.GetProperty("mainThreadAllocatedBytes").GetInt64(),
            Collections = [.. root.GetProperty("collections").EnumerateArray().Select(e => e.GetInt32())],
            FirstFrameMs = first > 0 ? first - spawnUnixMs : double.NaN,
            ReadyMs = ready > 0 ? ready - spawnUnixMs : double.NaN,
            PeakBytes = root.GetProperty("peakWorkingSetBytes").GetInt64(),
            FrameMs = [.. root.GetProperty("frameMs").EnumerateArray().Select(e => e.GetDouble())],
            PerFrame = root.GetProperty("perFrame").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetDouble()),
            Facts = root.GetProperty("facts").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? string.Empty),
            MilestoneMs = root.TryGetProperty("milestones", out JsonElement marks)
                ? marks.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetDouble() - spawnUnixMs)
                : new Dictionary<string, double>(),
        };
    }

    private double Percentile(double p)
    {
        if (FrameMs.Length == 0)
        {
            return double.NaN;
        }

        double[] sorted = [.. FrameMs.Order()];
        double rank = p * (sorted.Length - 1);
        int low = (int)Math.Floor(rank);
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (rank - low));
    }
}
