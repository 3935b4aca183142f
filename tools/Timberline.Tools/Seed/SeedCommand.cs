/*
 * Turns the command line into options, plays the whole seed with them and reports the outcome on
 * the console. Parse checks the arguments and either returns options or a message; Run passes good
 * options to a GameSeeder, which blocks until the launches are played, and then prints the totals.
 * The exit code is 2 for bad arguments, 1 for a run that did not pass and 0 for one that did.
 */
using System.Diagnostics;
using System.Globalization;

namespace Timberline.Tools;

/// <summary>
/// <c>seed --games N [--players P] [--days D] [--seed S] [--first-day YYYY-MM-DD] [--url URL] [--data-dir DIR]</c>:
/// automatic games headless, by simulated players over simulated days, whose events reach a running back end
/// through the game's own collector. The game's credentials are those of the shipped app_configs unless
/// TIMBERLINE_SEED_USER and TIMBERLINE_SEED_PASSWORD say otherwise (never on the command line, which every user
/// of the machine can read).
/// </summary>
public static class SeedCommand
{
    public const string NAME = "seed";
    public const string USAGE = "Usage: seed --games N [--players P] [--days D] [--seed S] [--first-day YYYY-MM-DD] [--url URL] [--data-dir DIR]";

    public static int Run(string[] args)
    {
        SeedOptions? options = Parse(args, out string problem);
        if (options == null)
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(USAGE);
            return 2;
        }

        var clock = Stopwatch.StartNew();
        var seeder = new GameSeeder(options);
        Console.WriteLine($"[seed] {options.Games} games by {options.PlayerCount} players over {options.Days} days from {seeder.FirstDay:yyyy-MM-dd}, seed {options.Seed}, to {options.BaseUrl}");
        SeedReport report = seeder.Run(progress: line => Console.WriteLine($"[seed] {line} ({clock.Elapsed.TotalSeconds:F0} s)"));
        Console.WriteLine($"[seed] {report.Play.Games} games ({report.Play.Moves} moves) in {report.Launches} launches of {report.Players} players; {report.Delivered} events delivered in {clock.Elapsed.TotalSeconds:F1} s");
        // Shows at most 20 errors to keep the output readable; the failure line below gives the
        // full count.
        foreach (string error in report.Play.Errors.Take(20))
        {
            Console.WriteLine($"[seed] error: {error}");
        }

        Console.WriteLine(report.Passed
            ? "[seed] done"
            : $"[seed] FAILED: {report.Play.ErrorCount} errors, {report.Play.Stuck} stuck launches, {report.Undelivered} launches not delivered (is the back end running at {options.BaseUrl}?)");
        return report.Passed ? 0 : 1;
    }

    public static SeedOptions? Parse(string[] args, out string problem)
    {
        // An empty variable counts as unset and leaves null, which selects the shipped
        // credentials. The two are read independently, so one can be replaced without the other.
        var options = new SeedOptions
        {
            UserName = Environment.GetEnvironmentVariable("TIMBERLINE_SEED_USER") is { Length: > 0 } user ? user : null,
            Password = Environment.GetEnvironmentVariable("TIMBERLINE_SEED_PASSWORD") is { Length: > 0 } password ? password : null,
        };
        // Arguments are read as name and value pairs, hence the step of two. A repeated option
        // overwrites the earlier one: "--seed 1 --seed 2" gives 2.
        for (int i = 0; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length)
            {
                problem = $"\"{args[i]}\" needs a value.";
                return null;
            }

            string value = args[i + 1];
            // NumberStyles.None accepts digits only, so "-5", "+5", "1,000" and " 5" fail, as do 0
            // and values too large for an int. It is worked out for every option, but only the
            // numeric cases look at it.
            bool number = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0;
            switch (args[i])
            {
                case "--games" when number:
                    options = options with { Games = n };
                    break;
                case "--players" when number:
                    options = options with { Players = n };
                    break;
                // A value that fails a guard falls through to the default case, so "--days 3651"
                // stops the parse with the same message as an unknown option.
                case "--days" when number && n <= 3650:
                    options = options with { Days = n };
                    break;
                case "--seed" when number:
                    options = options with { Seed = n };
                    break;
                // The date is taken as midnight UTC whatever the machine's time zone, so the
                // simulated days do not shift between machines.
                case "--first-day" when DateTime.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime day):
                    options = options with { FirstDay = day };
                    break;
                case "--url" when Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps):
                    options = options with { BaseUrl = value };
                    break;
                // A relative folder is resolved against the current directory here, once.
                case "--data-dir":
                    options = options with { DataRoot = Path.GetFullPath(value) };
                    break;
                default:
                    problem = $"\"{args[i]} {value}\" is not an option this command knows, or its value is not right.";
                    return null;
            }
        }

        problem = string.Empty;
        return options;
    }
}
