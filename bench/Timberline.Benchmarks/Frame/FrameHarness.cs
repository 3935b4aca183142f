using System.Globalization;
using Timberline.Tools;

namespace Timberline.Benchmarks.Frame;

/// <summary>
/// The frame-time harness (<c>frames</c>): the real game window and a bare Raylib-cs program side by side on one
/// virtual display, with llvmpipe's thread count fixed (and at its default for the worst board), the JIT builds and
/// the native ones (published ahead of time) each beside a bare program of their own kind. The bare program replays
/// a frame the game saved (the same quads from atlas-sized textures, the same texts), so the difference is what the
/// game adds around the drawing; the X server's CPU is counted beside each. It measures the steady frames (see
/// <see cref="SteadyFrames"/>) and the start-up on a player's paths (see <see cref="StartupPaths"/>); every figure is
/// the median of the repeated runs. Exit code 3 when a bar fails.
/// </summary>
internal static class FrameHarness
{
    public const int EXIT_BAR_FAILED = 3;

    public static int Run(string[] args)
    {
        HarnessOptions? options = HarnessOptions.Parse(args, out string error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HarnessOptions.USAGE);
            return 2;
        }

        if (!File.Exists(ProgramRunner.GamePath) || !File.Exists(ProgramRunner.BarePath))
        {
            Console.Error.WriteLine($"The game or the bare program is missing beside {AppContext.BaseDirectory}; build the solution first.");
            return 2;
        }

        string? native = options.Native ? NativeBuilds.Prepare(options.NativeFolder) : null;
        using VirtualDisplay display = VirtualDisplay.Start();
        var runner = new ProgramRunner(display, options.Threads, options.Out) { NativeFolder = native };
        var defaultThreads = new ProgramRunner(display, ProgramRunner.DEFAULT_THREADS, options.Out) { NativeFolder = native };
        var results = new BarResults();
        string frames = options.Frames.ToString(CultureInfo.InvariantCulture);
        SteadyFrames.Runs[] steady = [new(false), new(true)];
        StartupPaths.Runs[] startup = [new(false), new(true)];
        string? window = null;
        for (int r = 0; r < options.Repeat; r++)
        {
            Console.Error.WriteLine($"Run {r + 1} of {options.Repeat}...");
            foreach (SteadyFrames.Runs build in steady)
            {
                if (!build.Native || native != null)
                {
                    window = SteadyFrames.Run(runner, defaultThreads, build, options.Only, frames) ?? window;
                }
            }

            if (options.Only.Contains("startup"))
            {
                foreach (StartupPaths.Runs build in startup)
                {
                    if (!build.Native || native != null)
                    {
                        StartupPaths.Run(runner, build, window ?? "489x870", Path.Combine(options.Out, $"{build.Tag}-{r + 1}"));
                    }
                }
            }
        }

        Console.WriteLine();
        Console.WriteLine($"Frame-time harness: llvmpipe with {options.Threads} threads, window {window}, the last {FrameMeter.MEASURED_FRAMES} of {options.Frames} frames measured, median of {options.Repeat} runs");
        Console.WriteLine($"Reports and saved frames: {options.Out}");
        SteadyFrames.Print(steady[0], steady[1], options.Threads, results);
        if (startup[0].Any)
        {
            StartupPaths.Print(startup[0], startup[1], results);
        }

        Console.WriteLine();
        Console.WriteLine(results.Failed == 0 ? "Every bar is met." : $"{results.Failed} bar(s) not met.");
        return results.Failed == 0 ? 0 : EXIT_BAR_FAILED;
    }
}
