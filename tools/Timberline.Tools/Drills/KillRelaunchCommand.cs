using System.Diagnostics;
using System.Globalization;

namespace Timberline.Tools;

/// <summary>
/// <c>kill-relaunch --runs N [--seed S] [--data-dir DIR] [--program FILE]</c>: the desktop program (its assembly
/// beside this one, or the native executable FILE) killed at N random moments of automatic play and relaunched each
/// time on one data folder; fails on any relaunch that errs, finds the settings unreadable or loses a stored game.
/// Needs xvfb-run.
/// </summary>
public static class KillRelaunchCommand
{
    public const string NAME = "kill-relaunch";

    public static int Run(string[] args)
    {
        int runs = 100;
        int seed = 1;
        string? dataDir = null;
        string? program = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--runs":
                    runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--seed":
                    seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--data-dir":
                    dataDir = args[i + 1];
                    break;
                case "--program":
                    program = Path.GetFullPath(args[i + 1]);
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option \"{args[i]}\". Usage: {NAME} --runs N [--seed S] [--data-dir DIR] [--program FILE]");
                    return 2;
            }
        }

        if (!KillRelaunchDrill.CanRun)
        {
            Console.Error.WriteLine($"[{NAME}] xvfb-run is not installed (Debian: apt-get install -y xvfb xauth)");
            return 2;
        }

        bool own = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "tl-kill-relaunch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var clock = Stopwatch.StartNew();
        try
        {
            IReadOnlyList<string> failures = new KillRelaunchDrill(dataDir, seed, line => Console.WriteLine($"[{NAME}] {line} ({clock.Elapsed.TotalSeconds:F0} s)"), program).Run(runs);
            foreach (string failure in failures)
            {
                Console.WriteLine($"[{NAME}] FAILED {failure}");
            }

            Console.WriteLine(failures.Count == 0 ? $"[{NAME}] passed" : $"[{NAME}] FAILED: {failures.Count} of {runs} runs");
            return failures.Count == 0 ? 0 : 1;
        }
        finally
        {
            if (own)
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }
}
