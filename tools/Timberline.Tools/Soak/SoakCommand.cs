using System.Diagnostics;
using System.Globalization;

namespace Timberline.Tools;

/// <summary>
/// <c>soak --games N [--seed S]</c>: automatic games headless, one after another in one session; fails on any error
/// logged, a game that never ends, or memory that grows: in the last quarter of the run the heap after a full
/// collection no longer comes back down to what it reached in the first.
/// </summary>
public static class SoakCommand
{
    public const string NAME = "soak";

    public static int Run(string[] args)
    {
        int games = 2000;
        int seed = 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--games":
                    games = value;
                    break;
                case "--seed":
                    seed = value;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option \"{args[i]}\". Usage: soak --games N [--seed S]");
                    return 2;
            }
        }

        var clock = Stopwatch.StartNew();
        GameArt art = GameArt.Build(new HeadlessRenderBackend());
        var soak = new AutoPlaySoak(games, seed);
        SoakReport report = soak.Run(art, line => Console.WriteLine($"[soak] {line} ({clock.Elapsed.TotalSeconds:F0} s)"));

        (long earlyPeak, long lateFloor) = report.EarlyPeakAndLateFloor;
        Console.WriteLine($"[soak] {report.Games} games, {report.Moves} moves ({report.Moves / (double)Math.Max(1, report.Games):F1} a game), {report.Frames} frames in {clock.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"[soak] heap after collection: up to {earlyPeak / 1024} KiB in the first quarter, down to {lateFloor / 1024} KiB in the last; scene objects {report.SceneObjects[0]} -> {report.SceneObjects[^1]}");
        foreach (string error in report.Errors.Take(20))
        {
            Console.WriteLine($"[soak] error: {error}");
        }

        Console.WriteLine($"[soak] {report.Warnings} warnings, {report.ErrorCount} errors logged");
        bool ok = report.ErrorCount == 0 && report.Stuck == 0 && report.MemoryIsFlat();
        Console.WriteLine(ok ? "[soak] passed" : $"[soak] FAILED: {report.ErrorCount} errors, {report.Stuck} stuck games, memory flat: {report.MemoryIsFlat()}");
        return ok ? 0 : 1;
    }
}
