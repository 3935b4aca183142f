using System.Globalization;
using Timberline.Tools;

namespace Timberline.Benchmarks.Frame;

/// <summary>
/// The frame-time harness (<c>frames</c>): the real game window and a bare Raylib-cs program side by side on one
/// virtual display, with llvmpipe's thread count fixed. The bare program replays a steady frame the game saved
/// (the same quads from atlas-sized textures, the same texts), so the difference is what the game adds around the
/// drawing. It measures the worst board at 60 frames a second and uncapped, the paused screen against a window that
/// is only cleared, and the start-up; every figure is the median of the repeated runs. Exit code 3 when a bar fails.
/// </summary>
internal static class FrameHarness
{
    public const int EXIT_BAR_FAILED = 3;

    private const double MIB = 1024.0 * 1024.0;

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

        using VirtualDisplay display = VirtualDisplay.Start();
        var runner = new ProgramRunner(display, options.Threads, options.Out);
        var results = new BarResults();
        string frames = options.Frames.ToString(CultureInfo.InvariantCulture);
        var worst = new Pair();
        var uncapped = new Pair();
        var idle = new Pair();
        var menu = new Pair();
        var startup = new Pair();
        var playable = new List<RunReport>();
        string? script = null;
        string? window = null;
        for (int r = 0; r < options.Repeat; r++)
        {
            Console.Error.WriteLine($"Run {r + 1} of {options.Repeat}...");
            if (options.Only.Contains("worst") || options.Only.Contains("uncapped"))
            {
                string report = runner.NewReportPath("worst-game");
                RunReport game = runner.Game(report, "--bench-scene", BenchScenes.WORST, "--seed", "1", "--frames", frames);
                script ??= BenchRun.ScriptPath(report);
                window ??= game.Facts.GetValueOrDefault("window");
                if (options.Only.Contains("worst"))
                {
                    worst.Game.Add(game);
                    worst.Bare.Add(runner.Bare(runner.NewReportPath("worst-bare"), "--script", script, "--frames", frames));
                }
            }

            if (options.Only.Contains("uncapped"))
            {
                uncapped.Game.Add(runner.Game(runner.NewReportPath("uncapped-game"), "--bench-scene", BenchScenes.WORST, "--seed", "1", "--frames", frames, "--bench-uncapped"));
                uncapped.Bare.Add(runner.Bare(runner.NewReportPath("uncapped-bare"), "--script", script!, "--frames", frames, "--uncapped"));
            }

            if (options.Only.Contains("idle"))
            {
                RunReport game = runner.Game(runner.NewReportPath("paused-game"), "--bench-scene", BenchScenes.PAUSED, "--seed", "1", "--frames", frames);
                window ??= game.Facts.GetValueOrDefault("window");
                idle.Game.Add(game);
                menu.Game.Add(runner.Game(runner.NewReportPath("menu-game"), "--bench-scene", BenchScenes.MENU, "--seed", "1", "--frames", frames));
                RunReport clear = runner.Bare(runner.NewReportPath("clear-bare"), "--clear", "--size", window ?? "489x870", "--frames", frames);
                idle.Bare.Add(clear);
                menu.Bare.Add(clear);
            }

            if (options.Only.Contains("startup"))
            {
                RunReport game = runner.Game(runner.NewReportPath("startup-game"), "--bench-scene", BenchScenes.START, "--seed", "1", "--frames", "120");
                window ??= game.Facts.GetValueOrDefault("window");
                startup.Game.Add(game);
                playable.Add(runner.Game(runner.NewReportPath("playable-game"), "--bench-scene", BenchScenes.PLAY, "--seed", "1", "--frames", "60"));
                startup.Bare.Add(runner.Bare(runner.NewReportPath("startup-bare"), "--clear", "--size", window ?? "489x870", "--frames", "30"));
            }
        }

        Console.WriteLine();
        Console.WriteLine($"Frame-time harness: llvmpipe with {options.Threads} threads, window {window}, the last {FrameMeter.MEASURED_FRAMES} of {options.Frames} frames measured, median of {options.Repeat} runs");
        Console.WriteLine($"Reports and saved frames: {options.Out}");
        if (worst.Any)
        {
            Section("Worst case at 60 fps: 12 x 15 cells, 50 thrown pieces, the play screen (bare: the same quads and texts)");
            Compare("CPU per frame", worst, r => r.CpuPerFrameMs, "ms", 1.2, results);
            Compare("  of it the main thread", worst, r => r.MainThreadCpuPerFrameMs, "ms", null, results);
            Compare("median frame", worst, r => r.MedianMs, "ms", null, results);
            Compare("99th percentile frame", worst, r => r.P99Ms, "ms", null, results);
            Steady(worst, results);
        }

        if (uncapped.Any)
        {
            Section("Worst case uncapped");
            Compare("CPU per frame", uncapped, r => r.CpuPerFrameMs, "ms", null, results);
            Compare("  of it the main thread", uncapped, r => r.MainThreadCpuPerFrameMs, "ms", null, results);
            Compare("median frame", uncapped, r => r.MedianMs, "ms", 1.2, results);
            Compare("99th percentile frame", uncapped, r => r.P99Ms, "ms", 2.0, results);
            Steady(uncapped, results);
        }

        foreach ((string title, Pair pair) in (ReadOnlySpan<(string, Pair)>)[("Paused screen", idle), ("Main menu", menu)])
        {
            if (pair.Any)
            {
                Section($"{title} at 60 fps (bare: a window that is only cleared)");
                Compare("CPU per frame", pair, r => r.CpuPerFrameMs, "ms", 1.2, results);
                Compare("  of it the main thread", pair, r => r.MainThreadCpuPerFrameMs, "ms", null, results);
                Compare("median frame", pair, r => r.MedianMs, "ms", null, results);
                Steady(pair, results, allocationBar: false);
            }
        }

        if (startup.Any)
        {
            Section("Start-up, from the process's start (bare: the first frame of a window that is only cleared)");
            Compare("first presented frame", startup, r => r.FirstFrameMs, "ms", 1.5, results);
            double bareFirst = Median(startup.Bare, r => r.FirstFrameMs);
            double board = Median(playable, r => r.ReadyMs);
            Line("first playable board", Format(board, "ms"), Format(bareFirst, "ms"), board / bareFirst, 2.0, results);
            double menuReady = Median(startup.Game, r => r.ReadyMs);
            Line("main menu taking input", Format(menuReady, "ms"), Format(bareFirst, "ms"), menuReady / bareFirst, null, results);
        }

        List<RunReport> games = [.. worst.Game, .. uncapped.Game, .. idle.Game, .. menu.Game, .. startup.Game, .. playable];
        List<RunReport> bareWindows = [.. startup.Bare, .. idle.Bare];
        if (games.Count > 0 && bareWindows.Count > 0)
        {
            double peak = games.Max(r => r.PeakBytes) / MIB;
            double bare = Median(bareWindows, r => r.PeakBytes) / MIB;
            Section("Memory (bare: a window that is only cleared)");
            Line("peak working set", Format(peak, "MiB"), Format(bare, "MiB"), double.NaN, null, results,
                verdict: $"<= bare + 40 MiB  {(peak <= bare + 40 ? "ok" : "FAIL")} ({peak - bare:+0;-0} MiB)", failed: peak > bare + 40);
        }

        Console.WriteLine();
        Console.WriteLine(results.Failed == 0 ? "Every bar is met." : $"{results.Failed} bar(s) not met.");
        return results.Failed == 0 ? 0 : EXIT_BAR_FAILED;
    }

    // Allocation, collections and the batch breaks of the measured frames.
    // The no-allocation bar is about play; the screens around it are shown for information.
    private static void Steady(Pair pair, BarResults results, bool allocationBar = true)
    {
        // The frames are the main thread's; the runtime's own threads allocate a little in either program.
        double allocated = pair.Game.Max(r => r.MainThreadAllocatedPer600);
        bool allocates = allocationBar && allocated != 0;
        Line("bytes allocated / 600 frames", Format(allocated, "B"), Format(pair.Bare.Max(r => r.MainThreadAllocatedPer600), "B"), double.NaN, null, results,
            verdict: allocationBar ? $"none  {(allocates ? "FAIL" : "ok")}" : null, failed: allocates);
        Line("  by every thread", Format(pair.Game.Max(r => r.AllocatedPer600), "B"), Format(pair.Bare.Max(r => r.AllocatedPer600), "B"), double.NaN, null, results);
        int collections = pair.Game.Max(r => r.Collections[0]);
        bool collects = allocationBar && collections != 0;
        Line("collections / 600 frames", Format(collections, string.Empty), Format(pair.Bare.Max(r => r.Collections[0]), string.Empty), double.NaN, null, results,
            verdict: allocationBar ? $"none  {(collects ? "FAIL" : "ok")}" : null, failed: collects);
        Line("quads, texts per frame", Counts(pair.Game), Counts(pair.Bare), double.NaN, null, results);
        Line("share of frames drawn", Format(Median(pair.Game, r => r.Counter("drawn")), string.Empty), "1", double.NaN, null, results);
        Line("texture changes per frame", Format(Median(pair.Game, r => r.Counter("textureChanges")), string.Empty),
            Format(Median(pair.Bare, r => r.Counter("textureChanges")), string.Empty), double.NaN, null, results);
    }

    private static string Counts(List<RunReport> runs) =>
        runs.Count == 0 || double.IsNaN(runs[0].Counter("quads")) ? "-" : $"{Median(runs, r => r.Counter("quads")):0}, {Median(runs, r => r.Counter("texts")):0}";

    private static void Compare(string name, Pair pair, Func<RunReport, double> figure, string unit, double? bar, BarResults results)
    {
        double game = Median(pair.Game, figure);
        double bare = Median(pair.Bare, figure);
        Line(name, Format(game, unit), Format(bare, unit), game / bare, bar, results);
    }

    private static void Section(string title)
    {
        Console.WriteLine();
        Console.WriteLine(title);
        Console.WriteLine($"  {"",-30}{"game",12}{"bare",12}{"ratio",8}  bar");
    }

    private static void Line(string name, string game, string bare, double ratio, double? bar, BarResults results, string? verdict = null, bool failed = false)
    {
        if (verdict == null && bar is double limit)
        {
            failed = !(ratio <= limit);
            verdict = $"<= {limit:0.0#}x  {(failed ? "FAIL" : "ok")}";
        }

        if (failed)
        {
            results.Failed++;
        }

        string shownRatio = double.IsNaN(ratio) ? string.Empty : ratio.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"  {name,-30}{game,12}{bare,12}{shownRatio,8}  {verdict}");
    }

    private static string Format(double value, string unit) =>
        double.IsNaN(value) ? "-" : unit switch
        {
            "ms" => $"{value:0.00} ms",
            "MiB" => $"{value:0.0} MiB",
            "B" => $"{value:0} B",
            _ => value.ToString("0.##", CultureInfo.InvariantCulture),
        };

    private static double Median(List<RunReport> runs, Func<RunReport, double> figure)
    {
        if (runs.Count == 0)
        {
            return double.NaN;
        }

        double[] values = [.. runs.Select(figure).Order()];
        return values.Length % 2 == 1 ? values[values.Length / 2] : (values[(values.Length / 2) - 1] + values[values.Length / 2]) / 2;
    }

    private sealed class Pair
    {
        public List<RunReport> Game { get; } = [];

        public List<RunReport> Bare { get; } = [];

        public bool Any => Game.Count > 0;
    }

    private sealed class BarResults
    {
        public int Failed { get; set; }
    }
}
