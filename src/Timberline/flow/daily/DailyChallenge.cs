using System.Globalization;
using Tessra.GameOps;

/// <summary>
/// A day's challenge the game can play: the date, the seed and the rule record, read from the back end's answer or
/// from the copy kept for the day and checked as outside input (a record the game would not play is refused whole:
/// its games could not be verified).
/// </summary>
public sealed class DailyChallenge
{
    private DailyChallenge(string date, DateOnly day, int seed, GameConfigs rules, DailyChallengeRecord record)
    {
        Date = date;
        Day = day;
        Seed = seed;
        Rules = rules;
        Record = record;
    }

    /// <summary>yyyy-MM-dd (UTC).</summary>
    public string Date { get; }

    public DateOnly Day { get; }

    public int Seed { get; }

    /// <summary>The day's rules; a fresh copy for every game (a game's setup may change its copy).</summary>
    public GameConfigs Rules { get; }

    /// <summary>As received, to be kept for the day.</summary>
    public DailyChallengeRecord Record { get; }

    /// <summary>The date as the player reads it: "Mar 1".</summary>
    public string ShortDate => Day.ToString("MMM d", CultureInfo.InvariantCulture);

    public static DailyChallenge? From(DailyChallengeRecord? record, out string problem)
    {
        if (record == null || !TryDay(record.Date, out DateOnly day))
        {
            problem = "no date";
            return null;
        }

        if (record.Seed < 0)
        {
            problem = "a negative seed";
            return null;
        }

        JsonResult<GameConfigs> rules = JsonObjectSerializer.FromJson<GameConfigs>(record.GameConfig, GameRecords.Default);
        problem = !rules.Ok ? "a rule record that does not parse" : GameConfigsReader.FindProblem(rules.Value!) ?? string.Empty;
        return problem.Length == 0 ? new DailyChallenge(record.Date!, day, record.Seed, rules.Value!, record) : null;
    }

    public static bool TryDay(string? date, out DateOnly day) =>
        DateOnly.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    public static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A fresh copy of the day's rules.</summary>
    public GameConfigs NewRules() => JsonObjectSerializer.FromJson<GameConfigs>(Record.GameConfig, GameRecords.Default).Value!;
}
