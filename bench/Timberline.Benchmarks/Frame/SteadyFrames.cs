/*
 * Measures steady frames by running the game and then a bare program on the same scene, and prints
 * the two side by side for each build. Run does one repeat for one build and adds its reports to
 * that build's Runs, so calling it again with the same object collects more repeats for the
 * medians. The game run has to come first in each scene, because the bare program is given the
 * script path derived from the game's report. Print comes after the repeats and only reads the
 * lists. It sends each figure through Row, which reduces the runs to one number, writes the line
 * and passes any bar's outcome to BarResults.
 */
using System.Globalization;
using Timberline.Tools;
using static Timberline.Benchmarks.Frame.Figures;

namespace Timberline.Benchmarks.Frame;

/// <summary>
/// The steady frames of the harness, for the JIT and the native builds side by side, each beside a bare program of
/// its own build doing the same work: the worst board at 60 frames a second (with llvmpipe's threads fixed, and at
/// their default), uncapped, the tutorial waiting for its first shot, and the still screens (paused, main menu)
/// beside a bare program that draws their picture once and then redraws only when the game would.
/// </summary>
internal static class SteadyFrames
{
    /// <summary>One build's runs, each a game run beside its bare run.</summary>
    public sealed class Runs(bool native)
    {
        /// <summary>
        /// Chooses which executables the runner starts in Run, and labels the build's verdicts in
        /// Row.
        /// </summary>
        public bool Native { get; } = native;

        public Pair Worst { get; } = new();

        public Pair WorstDefaultThreads { get; } = new();

        public Pair Uncapped { get; } = new();

        public Pair Tutorial { get; } = new();

        public Pair Paused { get; } = new();

        public Pair Menu { get; } = new();

        /// <summary>
        /// Builds a new list on each access and leaves the bare runs out, so changing the result
        /// does not touch the pairs.
        /// </summary>
        public IEnumerable<RunReport> Games => [.. Worst.Game, .. WorstDefaultThreads.Game, .. Uncapped.Game, .. Tutorial.Game, .. Paused.Game, .. Menu.Game];
    }

    /// <summary>
    /// Run adds to both lists in the same repeat, so equal indexes belong together. Row still
    /// reduces each list on its own, so a printed ratio is one of two medians and not a median of
    /// ratios.
    /// </summary>
    public sealed class Pair
    {
        public List<RunReport> Game { get; } = [];

        public List<RunReport> Bare { get; } = [];
    }

    /// <summary>One repeat of the parts asked for; <paramref name="defaultThreads"/> runs with llvmpipe's own thread count.</summary>
    public static string? Run(ProgramRunner runner, ProgramRunner defaultThreads, Runs build, IReadOnlySet<string> parts, string frames)
    {
        // Stays null when no part asked for here ran, or when no report names its window.
        string? window = null;
        bool native = build.Native;
        string tag = native ? "native" : "jit";
        // The uncapped part needs this capped run as well, because its bare program replays the
        // script that comes from it. With only "uncapped" asked for, the report gives the script
        // and the window but is not added to Worst.
        if (parts.Contains("worst") || parts.Contains("uncapped"))
        {
            string report = runner.NewReportPath($"worst-game-{tag}");
            RunReport game = runner.Game(native, report, null, "--bench-scene", BenchScenes.WORST, "--seed", "1", "--frames", frames);
            string script = BenchRun.ScriptPath(report);
            window = game.Facts.GetValueOrDefault("window");
            if (parts.Contains("worst"))
            {
                build.Worst.Game.Add(game);
                build.Worst.Bare.Add(runner.Bare(native, runner.NewReportPath($"worst-bare-{tag}"), "--script", script, "--frames", frames));
                // The same scene, seed and frame count as above, so only the runner's thread
                // setting differs. The bare run below can therefore reuse the script of the first
                // game run.
                build.WorstDefaultThreads.Game.Add(defaultThreads.Game(native, defaultThreads.NewReportPath($"worst-default-game-{tag}"), null,
                    "--bench-scene", BenchScenes.WORST, "--seed", "1", "--frames", frames));
                build.WorstDefaultThreads.Bare.Add(defaultThreads.Bare(native, defaultThreads.NewReportPath($"worst-default-bare-{tag}"), "--script", script, "--frames", frames));
            }

            if (parts.Contains("uncapped"))
            {
                build.Uncapped.Game.Add(runner.Game(native, runner.NewReportPath($"uncapped-game-{tag}"), null, "--bench-scene", BenchScenes.WORST, "--seed", "1", "--frames", frames, "--bench-uncapped"));
                // The script describes what to draw, so the one from the capped run serves here
                // too, and the flag alone lifts the cap.
                build.Uncapped.Bare.Add(runner.Bare(native, runner.NewReportPath($"uncapped-bare-{tag}"), "--script", script, "--frames", frames, "--uncapped"));
            }
        }

        if (parts.Contains("idle"))
        {
            // The tutorial's first board, the hand tapping while it waits: the game draws a frame when the hand's
            // picture changes, and the bare program draws the same quads as often.
            string tutorial = runner.NewReportPath($"tutorial-game-{tag}");
            RunReport tutorialGame = runner.Game(native, tutorial, null, "--bench-scene", BenchScenes.START, "--seed", "1", "--frames", frames);
            build.Tutorial.Game.Add(tutorialGame);
            // Turns the share of frames drawn into a whole interval: a share of 0.25 gives 1 /
            // 0.25 = 4, so the bare program draws every 4th frame, and 0.3 gives 3.33, rounded to
            // 3. A game that draws every frame gives 1, which is also the lowest value passed on.
            string every = Math.Max(1, (int)Math.Round(1 / tutorialGame.Counter("drawn"))).ToString(CultureInfo.InvariantCulture);
            build.Tutorial.Bare.Add(runner.Bare(native, runner.NewReportPath($"tutorial-bare-{tag}"), "--script", BenchRun.ScriptPath(tutorial), "--draw-every", every, "--frames", frames));

            // Both screens stand still and differ only in scene and destination, so one body
            // serves them. The scene's name also goes into the report labels, which keeps their
            // files apart.
            foreach ((string scene, Pair pair) in (ReadOnlySpan<(string, Pair)>)[(BenchScenes.PAUSED, build.Paused), (BenchScenes.MENU, build.Menu)])
            {
                string report = runner.NewReportPath($"{scene}-game-{tag}");
                RunReport game = runner.Game(native, report, null, "--bench-scene", scene, "--seed", "1", "--frames", frames);
                // Keeps the window of the worst-case run if there was one; otherwise the first
                // still screen that reports one decides.
                window ??= game.Facts.GetValueOrDefault("window");
                pair.Game.Add(game);
                pair.Bare.Add(runner.Bare(native, runner.NewReportPath($"{scene}-bare-{tag}"), "--script", BenchRun.ScriptPath(report), "--still", "--frames", frames));
            }
        }

        return window;
    }

    /// <summary>
    /// A part is printed when at least one build has a game run of it, so parts that were not asked
    /// for leave no empty table. Rows whose bar is null and that have no none-at-all bar are for
    /// information and cannot fail.
    /// </summary>
    public static void Print(Runs jit, Runs native, int threads, BarResults results)
    {
        // The order has to match the headings in Section, which name the JIT columns first; Row
        // writes its cells in array order.
        Runs[] builds = [jit, native];
        // Run fills Worst and WorstDefaultThreads together, so this one test covers both tables.
        if (Any(builds, b => b.Worst))
        {
            Section("Worst case at 60 fps: 12 x 15 cells, 50 thrown pieces, the play screen (bare: the same quads and texts)");
            Row("CPU per frame", builds, b => b.Worst, r => r.CpuPerFrameMs, "ms", 1.2, results);
            Row("  of it the main thread", builds, b => b.Worst, r => r.MainThreadCpuPerFrameMs, "ms", 1.2, results);
            // Spent in the display server's process, so it is not contained in the two rows above
            // and is shown apart.
            Row("  the X server's besides", builds, b => b.Worst, r => r.XServerCpuPerFrameMs, "ms", null, results);
            Row("median frame", builds, b => b.Worst, r => r.MedianMs, "ms", null, results);
            Row("99th percentile frame", builds, b => b.Worst, r => r.P99Ms, "ms", null, results);
            Steady(builds, b => b.Worst, results, allocationBar: true);
            // The thread count only appears in this heading; the runners were set up with theirs
            // beforehand.
            Section($"Worst case at 60 fps, llvmpipe at its default thread count (above: {threads} threads)");
            Row("CPU per frame", builds, b => b.WorstDefaultThreads, r => r.CpuPerFrameMs, "ms", null, results);
            Row("  of it the main thread", builds, b => b.WorstDefaultThreads, r => r.MainThreadCpuPerFrameMs, "ms", null, results);
            Row("  the X server's besides", builds, b => b.WorstDefaultThreads, r => r.XServerCpuPerFrameMs, "ms", null, results);
            Row("median frame", builds, b => b.WorstDefaultThreads, r => r.MedianMs, "ms", null, results);
            Row("99th percentile frame", builds, b => b.WorstDefaultThreads, r => r.P99Ms, "ms", null, results);
        }

        if (Any(builds, b => b.Uncapped))
        {
            Section("Worst case uncapped");
            Row("CPU per frame", builds, b => b.Uncapped, r => r.CpuPerFrameMs, "ms", null, results);
            Row("  of it the main thread", builds, b => b.Uncapped, r => r.MainThreadCpuPerFrameMs, "ms", null, results);
            // Without the cap a frame's length follows the work done and not the wait for the next
            // tick, so here the bars are on frame times. The 99th percentile gets the wider limit.
            Row("median frame", builds, b => b.Uncapped, r => r.MedianMs, "ms", 1.2, results);
            Row("99th percentile frame", builds, b => b.Uncapped, r => r.P99Ms, "ms", 2.0, results);
            Steady(builds, b => b.Uncapped, results, allocationBar: true);
        }

        if (Any(builds, b => b.Tutorial))
        {
            Section("The tutorial's first board at 60 fps, waiting for the shot (bare: the same quads and texts, drawn as often)");
            Row("CPU per frame", builds, b => b.Tutorial, r => r.CpuPerFrameMs, "ms", 1.2, results);
            Row("  of it the main thread", builds, b => b.Tutorial, r => r.MainThreadCpuPerFrameMs, "ms", null, results);
            Row("  the X server's besides", builds, b => b.Tutorial, r => r.XServerCpuPerFrameMs, "ms", null, results);
            Row("median frame", builds, b => b.Tutorial, r => r.MedianMs, "ms", null, results);
            Steady(builds, b => b.Tutorial, results, allocationBar: true);
        }

        foreach ((string title, Func<Runs, Pair> pair) in (ReadOnlySpan<(string, Func<Runs, Pair>)>)[("Paused screen", b => b.Paused), ("Main menu", b => b.Menu)])
        {
            if (Any(builds, pair))
            {
                // The interval is read from the render backend's own constant, so the heading
                // follows if that changes.
                Section($"{title} at 60 fps (bare: its picture drawn once, then again only every {RaylibRedrawSeconds} s, as the game does)");
                Row("CPU per frame", builds, pair, r => r.CpuPerFrameMs, "ms", 1.2, results);
                Row("  of it the main thread", builds, pair, r => r.MainThreadCpuPerFrameMs, "ms", null, results);
                Row("  the X server's besides", builds, pair, r => r.XServerCpuPerFrameMs, "ms", null, results);
                Row("median frame", builds, pair, r => r.MedianMs, "ms", null, results);
                // Allocations and collections are still printed for the still screens, but without
                // a bar.
                Steady(builds, pair, results, allocationBar: false);
            }
        }
    }

    /// <summary>All of the game's runs of both builds, for the memory section.</summary>
    public static IEnumerable<RunReport> Games(Runs jit, Runs native) => [.. jit.Games, .. native.Games];

    private static string RaylibRedrawSeconds => Timberline.Desktop.RaylibRenderBackend.REDRAW_SECONDS.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// One build with runs is enough; the other still gets its columns but no verdict.
    /// </summary>
    private static bool Any(Runs[] builds, Func<Runs, Pair> pair) => builds.Any(b => pair(b).Game.Count > 0);

    // Allocation, collections, coverage and the batch breaks of the measured frames.
    private static void Steady(Runs[] builds, Func<Runs, Pair> pair, BarResults results, bool allocationBar)
    {
        // The frames are the main thread's; the runtime's own threads allocate a little in either program.
        Row("bytes allocated / 600 frames", builds, pair, r => r.MainThreadAllocatedPer600, "B", null, results, zeroBar: allocationBar, worst: true);
        Row("  by every thread", builds, pair, r => r.AllocatedPer600, "B", null, results, worst: true);
        Row("collections / 600 frames", builds, pair, r => r.Collections[0], string.Empty, null, results, zeroBar: allocationBar, worst: true);
        // This and the rows below read named counters from the report, and a name the report lacks
        // comes back as NaN instead of throwing.
        Row("quads per frame", builds, pair, r => r.Counter("quads"), string.Empty, null, results);
        Row("texts per frame", builds, pair, r => r.Counter("texts"), string.Empty, null, results);
        Row("area covered / window", builds, pair, r => r.Counter("covered"), "x", null, results);
        Row("share of frames drawn", builds, pair, r => r.Counter("drawn"), string.Empty, null, results);
        Row("texture changes per frame", builds, pair, r => r.Counter("textureChanges"), string.Empty, null, results);
    }

    private static void Section(string title)
    {
        Console.WriteLine();
        Console.WriteLine(title);
        // The widths 12, 12 and 7 for each build, and the 30 of the name, repeat those in Row;
        // change them together or the columns drift.
        Console.WriteLine($"  {"",-30}{"game JIT",12}{"bare JIT",12}{"ratio",7}{"game nat.",12}{"bare nat.",12}{"ratio",7}  bar");
    }

    /// <summary>
    /// One figure for both builds (the median of the runs, or the worst with <paramref name="worst"/>): a ratio bar
    /// (<paramref name="bar"/>) or a none-at-all bar (<paramref name="zeroBar"/>) is checked for each build that ran.
    /// </summary>
    private static void Row(string name, Runs[] builds, Func<Runs, Pair> pair, Func<RunReport, double> figure, string unit, double? bar, BarResults results,
        bool zeroBar = false, bool worst = false)
    {
        var cells = new List<string>();
        var verdicts = new List<string>();
        foreach (Runs build in builds)
        {
            Pair p = pair(build);
            // With worst set, the highest game run and the highest bare run are taken separately
            // and may come from different repeats.
            double game = worst ? Worst(p.Game, figure) : Median(p.Game, figure);
            double bare = worst ? Worst(p.Bare, figure) : Median(p.Bare, figure);
            cells.Add($"{Format(game, unit),12}{Format(bare, unit),12}{(bar != null ? Ratio(game, bare) : string.Empty),7}");
            // A build without game runs is skipped, so an absent native build is not counted as a
            // failure.
            if (p.Game.Count > 0 && bar is double limit)
            {
                // With a limit of 1.2, a game at 2.2 ms beside a bare 2.0 ms gives 1.1 and meets
                // it, while 2.6 ms gives 1.3 and does not. A NaN on either side makes the
                // comparison false.
                verdicts.Add($"{(build.Native ? "native" : "JIT")} {results.Check(game / bare <= limit)}");
            }
            else if (p.Game.Count > 0 && zeroBar)
            {
                // Compared exactly, without tolerance. The rows that set this bar also ask for the
                // worst run, so a single repeat above zero misses it.
                verdicts.Add($"{(build.Native ? "native" : "JIT")} {results.Check(game == 0)}");
            }
        }

        // A ratio bar takes precedence over the none-at-all bar, in the same order as the checks
        // above. The rule is printed even if no build ran to be judged by it.
        string rule = bar is double b ? $"<= {b:0.0#}x " : zeroBar ? "none " : string.Empty;
        Console.WriteLine($"  {name,-30}{string.Concat(cells)}  {rule}{string.Join(", ", verdicts)}");
    }

    /// <summary>
    /// Max throws on an empty list of doubles, so a build that did not run gives NaN instead.
    /// </summary>
    private static double Worst(List<RunReport> runs, Func<RunReport, double> figure) => runs.Count == 0 ? double.NaN : runs.Max(figure);
}
