using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Timberline.Tools;

/// <summary>
/// Measures a window run for the frame-time harness, frame by frame after each present: the frame times, the
/// process's CPU time (every thread, the software rasteriser's too), the bytes allocated and the collections over
/// the measured frames, when the first frame and the first ready frame were presented, and the peak memory. The
/// game and the bare comparison program both measure with this class, so their figures mean the same.
/// Nothing is allocated between frames: the frame times go into an array made up front.
/// </summary>
internal sealed partial class FrameMeter
{
    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    /// <summary>The frames measured when the run is long enough; the earlier ones are warm-up.</summary>
    public const int MEASURED_FRAMES = 600;

    private readonly double[] _frameMs;
    private readonly int _warmup;
    private readonly Dictionary<string, double> _counters = new(16, StringComparer.Ordinal);
    private readonly Dictionary<string, string> _facts = new(StringComparer.Ordinal);
    private readonly List<(string Name, double UnixMs)> _milestones = [];
    private long _lastTimestamp;
    private int _frames;
    private TimeSpan _cpuStart;
    private TimeSpan _cpuEnd;
    private double _threadCpuStart;
    private double _threadCpuEnd;
    private long _allocatedStart;
    private long _allocatedEnd;
    private long _threadAllocatedStart;
    private long _threadAllocatedEnd;
    private readonly int[] _collectionsStart = new int[3];
    private readonly int[] _collectionsEnd = new int[3];

    /// <param name="totalFrames">Frames the run will present; the last <see cref="MEASURED_FRAMES"/> (or all but the first) are measured.</param>
    public FrameMeter(int totalFrames)
    {
        int measured = Math.Clamp(totalFrames - 1, 1, MEASURED_FRAMES);
        _warmup = Math.Max(0, totalFrames - measured - 1);
        _frameMs = new double[measured];
    }

    /// <summary>Unix time in milliseconds of the first present, or a negative number before it.</summary>
    public double FirstFrameUnixMs { get; private set; } = -1;

    /// <summary>Unix time in milliseconds of the first present at which the program was ready (a playable board).</summary>
    public double ReadyUnixMs { get; private set; } = -1;

    /// <summary>Whether the frame now being drawn is one of the measured ones.</summary>
    public bool InMeasuredFrames => _frames > _warmup && _frames <= _warmup + _frameMs.Length;

    /// <summary>Whether the frame now being drawn is the last one before the measured frames: a steady frame to copy.</summary>
    public bool InLastWarmupFrame => _frames == _warmup;

    /// <summary>Adds to a per-frame counter over the measured frames (quads, texts...); the report gives its mean.</summary>
    public void Count(string name, double value)
    {
        if (InMeasuredFrames)
        {
            _counters[name] = _counters.GetValueOrDefault(name) + value;
        }
    }

    /// <summary>A moment of the run for the report (a start-up step's end, a screen ready), Unix milliseconds.</summary>
    public void Milestone(string name, double unixMs) => _milestones.Add((name, unixMs));

    /// <summary>A fact about the run for the report (window size, font file...).</summary>
    public void Note(string name, string value) => _facts[name] = value;

    /// <summary>A picture was shown before the frames began (a blank window of the game's colour).</summary>
    public void Shown(double unixMs)
    {
        if (FirstFrameUnixMs < 0)
        {
            FirstFrameUnixMs = unixMs;
        }
    }

    /// <summary>Called right after each present.</summary>
    public void Presented(bool ready)
    {
        long now = Stopwatch.GetTimestamp();
        if (FirstFrameUnixMs < 0)
        {
            FirstFrameUnixMs = UnixMs();
        }

        if (ready && ReadyUnixMs < 0)
        {
            ReadyUnixMs = UnixMs();
        }

        int index = _frames - _warmup;
        if (index == 0)
        {
            // The measured frames are timed from here: the present that ends the last warm-up frame.
            StartSnapshot(out _cpuStart, out _allocatedStart, _collectionsStart);
            _threadCpuStart = ThreadCpuMs();
            _threadAllocatedStart = ThreadAllocated();
        }
        else if (index > 0 && index <= _frameMs.Length)
        {
            _frameMs[index - 1] = Stopwatch.GetElapsedTime(_lastTimestamp, now).TotalMilliseconds;
            if (index == _frameMs.Length)
            {
                _threadAllocatedEnd = ThreadAllocated();
                _threadCpuEnd = ThreadCpuMs();
                EndSnapshot(out _cpuEnd, out _allocatedEnd, _collectionsEnd);
            }
        }

        _lastTimestamp = now;
        _frames++;
    }

    /// <summary>Writes the report as JSON; the harness reads it.</summary>
    public void Write(string path, string program)
    {
        int measured = Math.Clamp(_frames - _warmup - 1, 0, _frameMs.Length);
        using var process = Process.GetCurrentProcess();
        using FileStream file = File.Create(path);
        using var json = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("program", program);
        json.WriteNumber("frames", _frames);
        json.WriteNumber("measuredFrames", measured);
        json.WriteNumber("cpuMs", measured > 0 ? (_cpuEnd - _cpuStart).TotalMilliseconds : 0);
        json.WriteNumber("mainThreadCpuMs", measured > 0 ? _threadCpuEnd - _threadCpuStart : 0);
        json.WriteNumber("allocatedBytes", measured > 0 ? _allocatedEnd - _allocatedStart : 0);
        json.WriteNumber("mainThreadAllocatedBytes", measured > 0 ? _threadAllocatedEnd - _threadAllocatedStart : 0);
        json.WriteStartArray("collections");
        for (int g = 0; g < 3; g++)
        {
            json.WriteNumberValue(measured > 0 ? _collectionsEnd[g] - _collectionsStart[g] : 0);
        }

        json.WriteEndArray();
        json.WriteNumber("firstFrameUnixMs", FirstFrameUnixMs);
        json.WriteNumber("readyUnixMs", ReadyUnixMs);
        json.WriteNumber("peakWorkingSetBytes", process.PeakWorkingSet64);
        json.WriteStartObject("perFrame");
        foreach ((string name, double total) in _counters)
        {
            json.WriteNumber(name, measured > 0 ? total / measured : 0);
        }

        json.WriteEndObject();
        json.WriteStartObject("milestones");
        foreach ((string name, double unixMs) in _milestones)
        {
            json.WriteNumber(name, unixMs);
        }

        json.WriteEndObject();
        json.WriteStartObject("facts");
        foreach ((string name, string value) in _facts)
        {
            json.WriteString(name, value);
        }

        json.WriteEndObject();
        json.WriteStartArray("frameMs");
        for (int i = 0; i < measured; i++)
        {
            json.WriteNumberValue(Math.Round(_frameMs[i], 4));
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    // The allocation count is read last at the start and first at the end, so the meter's own work stays outside.
    private static void StartSnapshot(out TimeSpan cpu, out long allocated, int[] collections)
    {
        cpu = CpuTime();
        Collections(collections);
        allocated = GC.GetTotalAllocatedBytes(precise: true);
    }

    private static long ThreadAllocated() => GC.GetAllocatedBytesForCurrentThread();

    private static void EndSnapshot(out TimeSpan cpu, out long allocated, int[] collections)
    {
        allocated = GC.GetTotalAllocatedBytes(precise: true);
        Collections(collections);
        cpu = CpuTime();
    }

    private static TimeSpan CpuTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    private static void Collections(int[] into)
    {
        for (int g = 0; g < into.Length; g++)
        {
            into[g] = GC.CollectionCount(g);
        }
    }

    // The CPU time of the thread that runs the frames: the program's own work, without the rasteriser's threads.
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out TimeSpec now) != 0)
        {
            return double.NaN;
        }

        return (now.Seconds * 1000.0) + (now.Nanoseconds / 1e6);
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double UnixMs() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
