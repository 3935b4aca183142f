/*
 * Holds the settings of one harness run and reads them from the command line. Parse starts from
 * the defaults and replaces them option by option; at the first argument it can't accept it
 * returns null with a message, and the harness prints that with USAGE and returns 2.
 */
using System.Globalization;

namespace Timberline.Benchmarks.Frame;

/// <summary>The harness's command line.</summary>
internal sealed record HarnessOptions
{
    public const string USAGE = """
        Usage: Timberline.Benchmarks frames [options]
          --threads N     llvmpipe's rasteriser threads (LP_NUM_THREADS, default 2)
          --frames N      frames per run: the last 600 are measured (default 1200)
          --repeat N      runs of each program; the median figures are shown (default 3)
          --only LIST     some of: worst,uncapped,idle,startup (default all)
          --out DIR       where the reports and the saved frames go (default a new temporary folder)
          --native DIR    the native builds to start-up-test (DIR/tools/Timberline.Tools, DIR/bare/Timberline.BareRaylib);
                          by default they are published ahead of time into artifacts/native
          --no-native     the JIT builds only
        """;

    /// <summary>
    /// Both the names --only accepts and the default of Only, so a name added here also runs by
    /// default.
    /// </summary>
    public static readonly string[] Parts = ["worst", "uncapped", "idle", "startup"];

    public int Threads { get; init; } = 2;

    public bool Native { get; init; } = true;

    /// <summary>
    /// Read only while Native is true; null makes NativeBuilds publish the programs itself.
    /// </summary>
    public string? NativeFolder { get; init; }

    public int Frames { get; init; } = 1200;

    public int Repeat { get; init; } = 3;

    public IReadOnlySet<string> Only { get; init; } = new HashSet<string>(Parts);

    /// <summary>
    /// The time is read once, when Parse makes its first record; the with copies keep that name.
    /// </summary>
    public string Out { get; init; } = Path.Combine(Path.GetTempPath(), $"timberline-frames-{DateTime.Now:yyyyMMdd-HHmmss}");

    public static HarnessOptions? Parse(string[] args, out string error)
    {
        var options = new HarnessOptions();
        error = string.Empty;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            int number = 0;
            // True only for a whole number of at least 1. A value that does not parse leaves
            // number at 0, so the cases must test this first.
            bool isNumber = value != null && int.TryParse(value, CultureInfo.InvariantCulture, out number) && number > 0;
            switch (args[i])
            {
                case "--threads" when isNumber:
                    options = options with { Threads = number };
                    break;
                // 100 is refused and 101 is the least accepted.
                case "--frames" when isNumber && number > 100:
                    options = options with { Frames = number };
                    break;
                case "--repeat" when isNumber:
                    options = options with { Repeat = number };
                    break;
                // One unknown name refuses the whole list: "worst,idle" passes, while
                // "worst,,idle" fails on its empty piece.
                case "--only" when value != null && value.Split(',').All(Parts.Contains):
                    options = options with { Only = new HashSet<string>(value.Split(',')) };
                    break;
                case "--no-native":
                    options = options with { Native = false };
                    // This option has no value, so it must skip the i++ below the switch, which
                    // would swallow the next argument.
                    continue;
                case "--native" when value != null:
                    // Made absolute here, so it no longer depends on the current directory.
                    options = options with { NativeFolder = Path.GetFullPath(value) };
                    break;
                case "--out" when value != null:
                    options = options with { Out = Path.GetFullPath(value) };
                    break;
                default:
                    error = $"Unknown option or bad value: \"{args[i]}\".";
                    return null;
            }

            // Every option that gets here used up a value.
            i++;
        }

        return options;
    }
}
