using System.Runtime.InteropServices;
using Raylib_cs;

namespace Timberline.Desktop;

/// <summary>
/// Keeps the loop at its frame rate by sleeping until each frame's due time. Raylib would wait by sleeping most of the
/// time and then spinning on the clock for the rest, which keeps the main thread busy for nothing every frame; on
/// Linux an absolute sleep on the monotonic clock is as precise without the spin (elsewhere Raylib's wait is used).
/// A frame that comes late does not make the next ones hurry: the schedule starts again from it.
/// </summary>
internal sealed partial class FramePacer
{
    private const int CLOCK_MONOTONIC = 1;
    private const int TIMER_ABSTIME = 1;
    private const long NANOSECONDS = 1_000_000_000L;

    private long _due;
    private double _lastFrameEnd = -1;

    /// <summary>Waits for the end of this frame's slot at <paramref name="framesPerSecond"/>; 0 or less does not wait.</summary>
    public void Wait(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            _due = 0;
            _lastFrameEnd = -1;
            return;
        }

        if (!OperatingSystem.IsLinux())
        {
            WaitWithRaylib(framesPerSecond);
            return;
        }

        long period = NANOSECONDS / framesPerSecond;
        long now = Now();
        _due = _due == 0 || now - _due > period ? now : _due + period;
        if (_due > now)
        {
            var until = new TimeSpec { Seconds = _due / NANOSECONDS, Nanoseconds = _due % NANOSECONDS };
            while (ClockNanosleep(CLOCK_MONOTONIC, TIMER_ABSTIME, in until, IntPtr.Zero) != 0)
            {
                // Interrupted by a signal: sleep on to the same moment.
            }
        }
    }

    private void WaitWithRaylib(int framesPerSecond)
    {
        double now = Raylib.GetTime();
        if (_lastFrameEnd >= 0)
        {
            double left = (1.0 / framesPerSecond) - (now - _lastFrameEnd);
            if (left > 0)
            {
                Raylib.WaitTime(left);
            }
        }

        _lastFrameEnd = Raylib.GetTime();
    }

    private static long Now()
    {
        ClockGetTime(CLOCK_MONOTONIC, out TimeSpec now);
        return (now.Seconds * NANOSECONDS) + now.Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec request, IntPtr remain);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
