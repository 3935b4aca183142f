namespace Timberline.OpsServer.Daily;

/// <summary>One day's challenge as served: the date (UTC), its seed, and its rule record as JSON and as the record the rules read.</summary>
public sealed record ServedChallenge(DateOnly Date, int Seed, string RuleRecord, GameConfigs Rules)
{
    private static readonly int _epoch = DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;

    /// <summary>Whole UTC days since 1970-01-01, as the store counts days.</summary>
    public long Day => DayOf(Date);

    public static long DayOf(DateOnly date) => date.DayNumber - _epoch;

    public static DateOnly DateOf(long day) => DateOnly.FromDayNumber((int)(day + _epoch));
}
