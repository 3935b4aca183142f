/*
 * Reduces repeated runs to a median and turns figures into table text. A missing figure travels as
 * NaN, which the text methods show as a dash or an empty cell.
 */
using System.Globalization;

namespace Timberline.Benchmarks.Frame;

/// <summary>How the harness's tables are made: medians of the repeated runs and figures with their units.</summary>
internal static class Figures
{
    public const double MIB = 1024.0 * 1024.0;

    public static double Median(List<RunReport> runs, Func<RunReport, double> figure)
    {
        if (runs.Count == 0)
        {
            return double.NaN;
        }

        double[] values = [.. runs.Select(figure).Order()];
        // Three sorted values give index 1; four give the mean of indexes 1 and 2.
        return values.Length % 2 == 1 ? values[values.Length / 2] : (values[(values.Length / 2) - 1] + values[values.Length / 2]) / 2;
    }

    public static string Format(double value, string unit) =>
        double.IsNaN(value) ? "-" : unit switch
        {
            "ms" => $"{value:0.00} ms",
            "MiB" => $"{value:0.0} MiB",
            "B" => $"{value:0} B",
            "x" => $"{value:0.00}x",
            _ => value.ToString("0.##", CultureInfo.InvariantCulture),
        };

    /// <summary>
    /// A bare figure of 0 divides to infinity or NaN, so it leaves the cell empty too.
    /// </summary>
    public static string Ratio(double game, double bare) => double.IsNaN(game / bare) || double.IsInfinity(game / bare) ? string.Empty : (game / bare).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Whole MiB with a sign: 3.4 gives "+3", and 0 gives "+0".
    /// </summary>
    public static string Plus(double mib) => double.IsNaN(mib) ? string.Empty : $"{mib:+0;-0}";
}
