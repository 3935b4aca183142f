using System.Globalization;

namespace Timberline.OpsServer.Console;

/// <summary>
/// The days a console page covers, from its "from" and "to" query values (yyyy-MM-dd, UTC). Missing or unreadable
/// values give the 30 days up to the last day with data; a reversed range is put in order.
/// </summary>
public sealed record DateRange(long FromDay, long ToDay)
{
    public const int DEFAULT_DAYS = 30;
    public const int MAX_DAYS = 3660;

    // 1970-01-01 to the end of 9998: any range of at most MAX_DAYS between them still has dates at both ends.
    private static readonly long _lastDay = (long)(new DateTime(9998, 12, 31, 0, 0, 0, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalDays;

    public string From => Text(FromDay);

    public string To => Text(ToDay);

    public int Days => (int)(ToDay - FromDay + 1);

    public static DateRange Parse(string? from, string? to, long lastDay)
    {
        long? f = Clamp(Day(from));
        long? t = Clamp(Day(to));
        lastDay = Clamp(lastDay)!.Value;
        long end = t ?? (f is long start ? start + DEFAULT_DAYS - 1 : lastDay);
        long begin = f ?? end - DEFAULT_DAYS + 1;
        if (begin > end)
        {
            (begin, end) = (end, begin);
        }

        end = Clamp(end)!.Value;
        begin = Clamp(begin)!.Value;
        return new DateRange(Math.Max(begin, end - MAX_DAYS + 1), end);
    }

    public static string Text(long day) => DateTime.UnixEpoch.AddDays(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static long Day(DateTimeOffset moment) => (long)Math.Floor((moment.UtcDateTime - DateTime.UnixEpoch).TotalDays);

    private static long? Clamp(long? day) => day is long d ? Math.Clamp(d, 0, _lastDay) : null;

    private static long? Day(string? text) =>
        DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime date)
            ? (long)(date - DateTime.UnixEpoch).TotalDays
            : null;
}
