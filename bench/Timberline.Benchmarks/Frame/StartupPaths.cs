using System.Globalization;
using Timberline.Tools;
using static Timberline.Benchmarks.Frame.Figures;

namespace Timberline.Benchmarks.Frame;

/// <summary>
/// The start-up part of the harness (<c>--only startup</c>): for the JIT and the native builds side by side, a bare
/// window's first frame beside the game's first frame, a new player's first tutorial board, a returning player's
/// menu and board after PLAY, and a returning player's whole session; the peak memory of all of them, where the
/// memory is, and where the time goes.
/// </summary>
internal static class StartupPaths
{
    /// <summary>Frames of the whole-session run: the high-score screen comes at about 19 s, the next game at 20.</summary>
    private const int SESSION_FRAMES = 1500;

    // One build's start-up runs: the bare window, a new player's start (fresh folder), and a returning player's
    // (a folder an earlier run of the same build left: settings, window placement and the art cache).
    public static void Run(ProgramRunner runner, Runs build, string window, string dataPrefix)
    {
        string returningData = dataPrefix + "-returning-data";
        string sessionData = dataPrefix + "-session-data";
        build.Bare.Add(runner.Bare(build.Native, runner.NewReportPath($"startup-bare-{build.Tag}"), "--clear", "--size", window, "--frames", "30"));
        string newPlayer = runner.NewReportPath($"new-player-{build.Tag}");
        build.NewPlayer.Add(runner.Game(build.Native, newPlayer, null, "--bench-scene", BenchScenes.START, "--seed", "1", "--frames", "240"));

        // A bare program drawing what the game drew (its first frame, the loading screen) has the rasteriser compile
        // textured drawing too, which a window that is only cleared never does.
        build.BareDrawing.Add(runner.Bare(build.Native, runner.NewReportPath($"startup-bare-drawing-{build.Tag}"), "--script", BenchRun.ScriptPath(newPlayer), "--frames", "240"));
        runner.Game(build.Native, runner.NewReportPath($"returning-setup-{build.Tag}"), returningData, "--bench-scene", BenchScenes.MENU, "--seed", "1", "--frames", "30");
        build.Returning.Add(runner.Game(build.Native, runner.NewReportPath($"returning-{build.Tag}"), returningData, "--bench-scene", BenchScenes.RETURNING, "--seed", "1", "--frames", "240"));

        // A whole session of a returning player, the built-in player at the controls: menu, game, result, high score, next game.
        runner.Game(build.Native, runner.NewReportPath($"session-setup-{build.Tag}"), sessionData, "--bench-scene", BenchScenes.MENU, "--seed", "1", "--frames", "30");
        build.Session.Add(runner.Game(build.Native, runner.NewReportPath($"session-{build.Tag}"), sessionData, "--bench-scene", BenchScenes.SESSION, "--autoplay", "--seed", "1",
            "--frames", SESSION_FRAMES.ToString(CultureInfo.InvariantCulture)));
    }

    public static void Print(Runs jit, Runs native, BarResults results)
    {
        Console.WriteLine();
        Console.WriteLine("Start-up on the paths a player takes, from the process's start (bare: the first frame of a window that is only cleared,");
        Console.WriteLine("JIT beside JIT and native beside native; the bars are the native player's build's)");
        Console.WriteLine($"  {"",-34}{"bare JIT",10}{"game JIT",10}{"ratio",7}{"bare nat.",11}{"game nat.",11}{"ratio",7}  bar");
        StartupLine("first presented frame", jit, native, b => b.NewPlayer, r => r.FirstFrameMs, 1.5, results);
        StartupLine("new player: first tutorial board", jit, native, b => b.NewPlayer, r => r.ReadyMs, 2.0, results);
        StartupLine("  of it until the board shows", jit, native, b => b.NewPlayer, r => r.Milestone(BenchScenes.BOARD_SHOWN), null, results);
        double designed = TutorialUI.SCORE_ZONE_FADE_SECONDS + TutorialMoveStep.CONTROL_DELAY_SECONDS;
        Console.WriteLine($"    (then, by design, the tutorial's score zone fades in over {TutorialUI.SCORE_ZONE_FADE_SECONDS:0.0#} s and the piece can be moved " +
            $"{TutorialMoveStep.CONTROL_DELAY_SECONDS:0.0#} s later: {designed * 1000:0} ms of the first board's time are the tutorial's own)");
        StartupLine("returning: main menu ready", jit, native, b => b.Returning, r => r.Milestone(BenchScenes.MENU_READY), 2.0, results);
        StartupLine("returning: board after PLAY", jit, native, b => b.Returning, r => r.ReadyMs - r.Milestone(BenchScenes.MENU_READY), null, results, ratio: false);
        Console.WriteLine("    (from the press; the menu's fade out and the board's fade in are part of it by design)");
        StartupLine("session: game over", jit, native, b => b.Session, r => r.Milestone(BenchScenes.GAME_OVER), null, results, ratio: false);
        StartupLine("session: high-score screen", jit, native, b => b.Session, r => r.Milestone(BenchScenes.HIGH_SCORE_SHOWN), null, results, ratio: false);
        StartupLine("session: the next game's board", jit, native, b => b.Session, r => r.ReadyMs, null, results, ratio: false);
        Console.WriteLine($"    (a returning player's session played by the built-in player on rules that end a game soon, {SESSION_FRAMES} frames;");
        Console.WriteLine("    the peak below is the highest of every run above: new player, returning player, session)");

        double jitBare = Median(jit.Bare, r => r.PeakBytes) / MIB;
        double jitPeak = jit.AllGames.Count > 0 ? jit.AllGames.Max(r => r.PeakBytes) / MIB : double.NaN;
        double nativeBare = Median(native.Bare, r => r.PeakBytes) / MIB;
        double nativePeak = native.AllGames.Count > 0 ? native.AllGames.Max(r => r.PeakBytes) / MIB : double.NaN;
        Console.WriteLine($"  {"peak working set",-34}{Format(jitBare, "MiB"),10}{Format(jitPeak, "MiB"),10}{Plus(jitPeak - jitBare),7}{Format(nativeBare, "MiB"),11}{Format(nativePeak, "MiB"),11}{Plus(nativePeak - nativeBare),7}  " +
            (native.Any ? $"<= bare + 40 MiB  {results.Check(nativePeak <= nativeBare + 40)}" : "(no native build)"));

        foreach (Runs build in (ReadOnlySpan<Runs>)[jit, native])
        {
            if (build.Any)
            {
                MemorySection(build);
            }
        }

        foreach ((string path, Func<Runs, List<RunReport>> runs) in (ReadOnlySpan<(string, Func<Runs, List<RunReport>>)>)[("new player", b => b.NewPlayer), ("returning", b => b.Returning)])
        {
            foreach (Runs build in (ReadOnlySpan<Runs>)[jit, native])
            {
                if (build.Any)
                {
                    Console.WriteLine($"  where the time goes, {path}, {build.Tag}: {Timeline(runs(build))}");
                }
            }
        }
    }

    private static void StartupLine(string name, Runs jit, Runs native, Func<Runs, List<RunReport>> runs, Func<RunReport, double> figure, double? bar,
        BarResults results, bool ratio = true)
    {
        double jitBare = Median(jit.Bare, r => r.FirstFrameMs);
        double jitGame = Median(runs(jit), figure);
        double nativeBare = Median(native.Bare, r => r.FirstFrameMs);
        double nativeGame = Median(runs(native), figure);
        string verdict = bar is double limit && native.Any ? $"<= {limit:0.0#}x  {results.Check(nativeGame / nativeBare <= limit)}" : string.Empty;
        string Shown(double game, double bare) => ratio ? Ratio(game, bare) : string.Empty;
        Console.WriteLine($"  {name,-34}{Format(jitBare, "ms"),10}{Format(jitGame, "ms"),10}{Shown(jitGame, jitBare),7}{Format(nativeBare, "ms"),11}{Format(nativeGame, "ms"),11}{Shown(nativeGame, nativeBare),7}  {verdict}");
    }

    // Where each program's resident memory was at its end (median MiB by kind), and when the game's was highest.
    private static void MemorySection(Runs build)
    {
        Console.WriteLine($"  resident memory at the end, {build.Tag} (MiB)    {"bare",10}{"drawing",10}{"new",10}{"returning",11}{"session",10}");
        IEnumerable<string> kinds = build.Bare.Concat(build.AllGames).SelectMany(r => r.MemoryMiB.Select(m => m.Key)).Distinct();
        foreach (string kind in kinds)
        {
            double Of(List<RunReport> runs) => Median([.. runs.Where(r => r.MemoryMiB.Any(m => m.Key == kind))], r => r.MemoryMiB.First(m => m.Key == kind).Value);
            Console.WriteLine($"    {kind,-40}{Of(build.Bare),10:0.0}{Of(build.BareDrawing),10:0.0}{Of(build.NewPlayer),10:0.0}{Of(build.Returning),11:0.0}{Of(build.Session),10:0.0}");
        }

        double drawing = Median(build.BareDrawing, r => r.PeakBytes) / MIB;
        double game = build.AllGames.Max(r => r.PeakBytes) / MIB;
        Console.WriteLine($"    peak of the bare program drawing the game's first frame: {drawing:0.0} MiB; the game's peak is {Plus(game - drawing)} MiB above it");

        foreach ((string path, List<RunReport> runs) in (ReadOnlySpan<(string, List<RunReport>)>)[("new player", build.NewPlayer), ("returning", build.Returning), ("session", build.Session)])
        {
            RunReport highest = runs.MaxBy(r => r.PeakBytes)!;
            KeyValuePair<string, double> step = highest.ResidentMiB.DefaultIfEmpty().MaxBy(m => m.Value);
            Console.WriteLine($"    {path}: peak {highest.PeakBytes / MIB:0.0} MiB; of the steps noted, the most resident was {step.Value:0.0} MiB at \"{step.Key}\"");
        }
    }

    // The median moment of each start-up step, in the order they happen.
    private static string Timeline(List<RunReport> runs)
    {
        IEnumerable<string> steps = runs.SelectMany(r => r.MilestoneMs.Keys).Distinct();
        var medians = steps.Select(step => (Step: step, Ms: Median([.. runs.Where(r => r.MilestoneMs.ContainsKey(step))], r => r.Milestone(step))))
            .Append((Step: "first frame", Ms: Median(runs, r => r.FirstFrameMs)))
            .Append((Step: "ready", Ms: Median(runs, r => r.ReadyMs)))
            .OrderBy(m => m.Ms);
        return string.Join(", ", medians.Select(m => $"{m.Step} {m.Ms:0}"));
    }

    public sealed class Runs(bool native)
    {
        public bool Native { get; } = native;

        public string Tag => Native ? "native" : "JIT";

        public List<RunReport> Bare { get; } = [];

        public List<RunReport> BareDrawing { get; } = [];

        public List<RunReport> NewPlayer { get; } = [];

        public List<RunReport> Returning { get; } = [];

        public List<RunReport> Session { get; } = [];

        public List<RunReport> AllGames => [.. NewPlayer, .. Returning, .. Session];

        public bool Any => NewPlayer.Count > 0;
    }
}
