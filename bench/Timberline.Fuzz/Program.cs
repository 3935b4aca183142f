using System.Globalization;

namespace Timberline.Fuzz;

/// <summary>
/// dotnet run -c Release --project bench/Timberline.Fuzz -- [--minutes N] [--target NAME] [--seed SEED]
/// Runs every reader of stored data (or one) for the given time, shared out evenly, and prints the cases run.
/// A failing case is printed with the seed that repeats it, and the exit code is 1.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        double minutes = 1;
        string? only = null;
        string? seed = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--minutes" when double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0:
                    minutes = m;
                    break;
                case "--target":
                    only = args[i + 1];
                    break;
                case "--seed":
                    seed = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}. Targets: {string.Join(", ", StoredDataTargets.All)}");
                    return 2;
            }
        }

        FuzzTarget[] targets = [.. StoredDataTargets.All.Where(t => only == null || t.Name == only)];
        if (targets.Length == 0)
        {
            Console.Error.WriteLine($"No target {only}. Targets: {string.Join(", ", StoredDataTargets.All)}");
            return 2;
        }

        // The readers warn about every damaged text; the fuzz wants only the failures.
        Log.Enabled = false;
        int seconds = Math.Max(1, (int)(minutes * 60 / targets.Length));
        int failed = 0;
        long total = 0;
        foreach (FuzzTarget target in targets)
        {
            try
            {
                long cases = target.Run(iter: -1, seconds: seconds, seed: seed);
                total += cases;
                Console.WriteLine($"{target.Name,-24} {cases,10:N0} cases in {seconds} s: 0 failures");
            }
            catch (Exception e)
            {
                failed++;
                Console.WriteLine($"{target.Name,-24} FAILED: {e.Message}");
            }
        }

        Console.WriteLine($"{total:N0} cases over {targets.Length} readers, {failed} failing");
        return failed == 0 ? 0 : 1;
    }
}
