/*
 * Computes the figures of the console's pages for a range of UTC days from the tables of events,
 * installations, active days, sessions and registered users. The page methods let the database
 * group the rows, mostly by day, then merge the groups in memory and add up the totals from them.
 * Distinct players are counted by queries of their own, because daily counts of them cannot be
 * added up. Game and Adverts pass independent queries to ReadAtOnce, where each fills its own
 * local variable, and combine the results once it returns; the other pages use a single Read.
 * Histogram also serves the daily scores.
 */
using System.Data.Common;
using Timberline.OpsServer.Store.Figures;
using static Timberline.OpsServer.Store.SqlCommands;

namespace Timberline.OpsServer.Store;

public abstract partial class OpsStore
{
    /// <summary>
    /// Histogram divides the span of values by this to get a raw bucket width, which NiceWidth then
    /// rounds up. A larger number gives narrower buckets.
    /// </summary>
    private const int MAX_BUCKETS = 20;

    /// <summary>
    /// Sort keys of the installations table and the column each one stands for. The sort expression
    /// becomes part of the SQL text and not a parameter, so the values here must be plain column
    /// names of installs. Keys are matched with their case.
    /// </summary>
    private static readonly Dictionary<string, string> _installColumns = new(StringComparer.Ordinal)
    {
        ["first"] = "first_t",
        ["last"] = "last_t",
        ["games"] = "games",
        ["platform"] = "platform",
        ["version"] = "app_version",
        ["install"] = "install",
    };

    /// <summary>Days are whole UTC days since 1970-01-01, both ends included.</summary>
    public OverviewFigures Overview(long fromDay, long toDay) => Read(connection =>
    {
        (string, object?)[] range = [("@from", fromDay), ("@to", toDay)];
        Dictionary<long, long> newPlayers = Counts(connection, "SELECT first_day, COUNT(*) FROM installs WHERE first_day BETWEEN @from AND @to GROUP BY first_day", range);
        // install_days holds one row per installation and day, so counting rows counts players.
        Dictionary<long, long> active = Counts(connection, "SELECT day, COUNT(*) FROM install_days WHERE day BETWEEN @from AND @to GROUP BY day", range);
        Dictionary<long, long> games = Counts(connection, "SELECT day, COUNT(*) FROM events WHERE name = 'game_over' AND day BETWEEN @from AND @to GROUP BY day", range);
        // A session belongs to the day it started on, so one that runs past midnight counts in
        // full on the first day.
        Dictionary<long, (long Count, long TotalMs)> sessions = Rows(
            connection,
            null,
            "SELECT day, COUNT(*), SUM(end_t - start_t) FROM sessions WHERE day BETWEEN @from AND @to GROUP BY day",
            r => (Day: r.GetLong(0), Count: r.GetLong(1), Total: r.GetLong(2)),
            range).ToDictionary(s => s.Day, s => (s.Count, s.Total));

        var days = new List<OverviewDay>();
        // A day appears when at least one of the four sources has something for it, and the
        // missing counts become 0. Days without any data are left out, not returned as zeros.
        foreach (long day in newPlayers.Keys.Union(active.Keys).Union(games.Keys).Union(sessions.Keys).Order())
        {
            (long count, long total) = sessions.GetValueOrDefault(day);
            // Milliseconds become seconds before the division: 3 sessions totalling 540,000 ms
            // average 180 seconds.
            days.Add(new OverviewDay(day, newPlayers.GetValueOrDefault(day), active.GetValueOrDefault(day), games.GetValueOrDefault(day), count, count == 0 ? 0 : total / 1000.0 / count));
        }

        // The last day with activity in the whole table, not just in the range, since players of
        // the range may return after its end. It is -1 when nothing is stored.
        long lastDay = Long(connection, null, "SELECT COALESCE(MAX(day), -1) FROM install_days");
        // A player counts as returned only when active exactly one or seven days after the first
        // day, not at some time in between. A count is null while its day lies after lastDay, so
        // that missing data does not look like nobody returning. With lastDay 100, the cohort of
        // day 99 has Day1 but no Day7, and the cohort of day 93 has both.
        List<RetentionCohort> cohorts = Rows(
            connection,
            null,
            """
            SELECT i.first_day, COUNT(*),
                SUM(CASE WHEN EXISTS (SELECT 1 FROM install_days d WHERE d.day = i.first_day + 1 AND d.install = i.install) THEN 1 ELSE 0 END),
                SUM(CASE WHEN EXISTS (SELECT 1 FROM install_days d WHERE d.day = i.first_day + 7 AND d.install = i.install) THEN 1 ELSE 0 END)
            FROM installs i WHERE i.first_day BETWEEN @from AND @to GROUP BY i.first_day ORDER BY i.first_day
            """,
            r => new RetentionCohort(r.GetLong(0), r.GetLong(1), r.GetLong(0) + 1 <= lastDay ? r.GetLong(2) : null, r.GetLong(0) + 7 <= lastDay ? r.GetLong(3) : null),
            range);

        long totalSessions = sessions.Values.Sum(s => s.Count);
        // A player active on three days counts once in ActivePlayers, which is why it has its own
        // query instead of the sum of the days. The average session length is taken over all
        // sessions, not over the daily averages. Cohorts whose return day has no data yet are left
        // out of the rates, players included, so they do not pull them down.
        return new OverviewFigures(
            days,
            cohorts,
            newPlayers.Values.Sum(),
            Long(connection, null, "SELECT COUNT(DISTINCT install) FROM install_days WHERE day BETWEEN @from AND @to", range),
            games.Values.Sum(),
            totalSessions,
            totalSessions == 0 ? 0 : sessions.Values.Sum(s => s.TotalMs) / 1000.0 / totalSessions,
            Rate(cohorts.Where(c => c.Day1 != null).ToList(), c => c.Day1!.Value),
            Rate(cohorts.Where(c => c.Day7 != null).ToList(), c => c.Day7!.Value));
    });

    // The range's lowest and highest values fix the histograms' buckets; each is the first game of the range in
    // an index by that value (0006_game_bounds.sql), so that every count of the page can then be read at once.
    public GameFigures Game(long fromDay, long toDay)
    {
        (string, object?)[] range = [("@from", fromDay), ("@to", toDay)];
        const string games = "FROM events WHERE name = 'game_over' AND day BETWEEN @from AND @to";
        // The inner LIMIT 1 lets the database stop at the first game it finds instead of counting
        // them all. Returning early here also protects the code below, which divides by the number
        // of games and takes a maximum that fails on an empty list.
        if (Read(connection => Long(connection, null, $"SELECT COUNT(*) FROM (SELECT 1 AS game {games} LIMIT 1) first_game", range)) == 0)
        {
            return new GameFigures(0, 0, 0, 0, 0, [], [], [], [], []);
        }

        // "+day" keeps SQLite from taking the index by day, which would read and sort every game of the range.
        static string Edge(string column, string order) =>
            $"(SELECT {column} FROM events WHERE name = 'game_over' AND +day BETWEEN @from AND @to AND {column} IS NOT NULL ORDER BY {column} {order} LIMIT 1)";
        (long? MinScore, long? MaxScore, long? MinMoves, long? MaxMoves, double? MinSeconds, double? MaxSeconds) bounds = Read(connection => Rows(
            connection,
            null,
            $"SELECT {Edge("score", "ASC")}, {Edge("score", "DESC")}, {Edge("moves", "ASC")}, {Edge("moves", "DESC")}, {Edge("seconds", "ASC")}, {Edge("seconds", "DESC")}",
            r => (Whole(r, 0), Whole(r, 1), Whole(r, 2), Whole(r, 3), Fraction(r, 4), Fraction(r, 5)),
            range)[0]);
        List<(long Day, long Games, double Score, long Best, double Moves, long Lengths)> days = [];
        List<StreakCount> streaks = [];
        // Each of these stays empty when its bounds are null, that is, when no game in the range
        // has the value. Lengths are bucketed in whole milliseconds, because Histogram works on
        // integers, with buckets of at least one second, and are then turned back into seconds.
        List<Bucket> scores = [], moves = [], lengths = [];
        long bestSoFar = 0;
        // Each query assigns a different variable and none reads another's result, so their order
        // does not matter. The variables may be used only after this call.
        ReadAtOnce(
            c => days = Rows(
                c,
                null,
                $"SELECT day, COUNT(*), SUM(score), MAX(score), SUM(moves), COUNT(seconds) {games} GROUP BY day ORDER BY day",
                r => (r.GetLong(0), r.GetLong(1), r.GetNumber(2), r.GetLong(3), r.GetNumber(4), r.GetLong(5)),
                range),
            c => streaks = Rows(
                c,
                null,
                $"SELECT streak, COUNT(*) {games} GROUP BY streak ORDER BY streak",
                r => r.IsDBNull(0) ? null : new StreakCount(r.GetLong(0), r.GetLong(1)),
                range).OfType<StreakCount>().ToList(),
            c => bestSoFar = Long(c, null, "SELECT COALESCE(MAX(score), 0) FROM events WHERE name = 'game_over' AND day < @from", ("@from", fromDay)),
            c => scores = bounds is (long low, long high, _, _, _, _) ? Histogram(c, "score", games, range, low, high) : [],
            c => moves = bounds is (_, _, long low, long high, _, _) ? Histogram(c, "moves", games, range, low, high) : [],
            c => lengths = bounds is (_, _, _, _, double low, double high)
                ? Histogram(c, "CAST(seconds * 1000 AS BIGINT)", games, range, (long)(low * 1000), (long)(high * 1000), minimumWidth: 1000)
                    .Select(b => new Bucket(b.From / 1000, b.To / 1000, b.Count)).ToList()
                : []);
        long count = days.Sum(d => d.Games);
        var bestScores = new List<BestScoreDay>();
        // The days come in ascending order, which the running maximum needs. It starts from the
        // best score before the range: with 900 before it, days with bests of 700, 950 and 800
        // give 900, 950 and 950.
        foreach ((long day, _, _, long bestOfDay, _, _) in days)
        {
            bestSoFar = Math.Max(bestSoFar, bestOfDay);
            bestScores.Add(new BestScoreDay(day, bestOfDay, bestSoFar));
        }

        // Averages divide the sum over all days by the number of all games, so busy days weigh
        // more. One game of 100 on one day and three totalling 900 on the next average 250, not
        // the 200 that the two daily averages would give.
        return new GameFigures(count, days.Sum(d => d.Score) / count, days.Max(d => d.Best), days.Sum(d => d.Moves) / count, days.Sum(d => d.Lengths), scores, moves, lengths, streaks, bestScores);
    }

    /// <summary>
    /// Steps and finishes count the installations that sent the event within the range, whenever
    /// they were first seen. Only NewPlayers goes by the first day, so a step can show more players
    /// than that number.
    /// </summary>
    public TutorialFigures Tutorial(long fromDay, long toDay) => Read(connection =>
    {
        (string, object?)[] range = [("@from", fromDay), ("@to", toDay)];
        // Sorted by step, because the query's rows come in no fixed order and its result feeds the
        // list directly.
        var steps = new SortedDictionary<long, TutorialStepCount>();
        foreach ((long step, string name, long players) in Rows(
            connection,
            null,
            """
            SELECT step, name, COUNT(DISTINCT install) FROM events
            WHERE name IN ('tutorial_step', 'tutorial_step_done', 'tutorial_skip') AND day BETWEEN @from AND @to AND step IS NOT NULL
            GROUP BY step, name
            """,
            r => (r.GetLong(0), r.GetString(1), r.GetLong(2)),
            range))
        {
            TutorialStepCount row = steps.GetValueOrDefault(step) ?? new TutorialStepCount(step, 0, 0, 0);
            // Up to three rows arrive per step, and each fills one count while the others keep
            // their value. Step 3 with 40 for tutorial_step and 35 for tutorial_step_done becomes
            // 40 reached, 35 finished, 0 skipped. The last arm can only be tutorial_skip, since
            // the query lets no other name through.
            steps[step] = name switch
            {
                EventFacts.TUTORIAL_STEP => row with { Reached = players },
                EventFacts.TUTORIAL_STEP_DONE => row with { Finished = players },
                _ => row with { Skipped = players },
            };
        }

        return new TutorialFigures(
            Long(connection, null, "SELECT COUNT(*) FROM installs WHERE first_day BETWEEN @from AND @to", range),
            Long(connection, null, "SELECT COUNT(DISTINCT install) FROM events WHERE name = 'finish_tutorial' AND day BETWEEN @from AND @to", range),
            steps.Values.ToList());
    });

    public AdvertFigures Adverts(long fromDay, long toDay)
    {
        (string, object?)[] range = [("@from", fromDay), ("@to", toDay)];
        List<AdDay> days = [];
        Dictionary<string, long> failures = [];
        // Holds only the 100 pairs of placement and network with the most impressions, so its sum
        // can be lower than the page's totals, which come from the days.
        List<AdSource> sources = [];
        ReadAtOnce(
            c => days = Rows(
                c,
                null,
                "SELECT day, ad_format, COUNT(*), SUM(usd) FROM events WHERE name = 'bi_ad_impression' AND day BETWEEN @from AND @to GROUP BY day, ad_format ORDER BY day, ad_format",
                r => new AdDay(r.GetLong(0), r.GetText(1), r.GetLong(2), r.GetNumber(3)),
                range),
            c => failures = Rows(
                c,
                null,
                "SELECT ad_format, COUNT(*) FROM events WHERE name = 'bi_ad_request_failed' AND day BETWEEN @from AND @to GROUP BY ad_format",
                r => (Format: r.GetText(0), Count: r.GetLong(1)),
                range).ToDictionary(f => f.Format, f => f.Count, StringComparer.Ordinal),
            c => sources = Rows(
                c,
                null,
                """
                SELECT placement, network, COUNT(*), SUM(usd) FROM events WHERE name = 'bi_ad_impression' AND day BETWEEN @from AND @to
                GROUP BY placement, network ORDER BY COUNT(*) DESC, placement, network LIMIT 100
                """,
                r => new AdSource(r.GetText(0), r.GetText(1), r.GetLong(2), r.GetNumber(3)),
                range));
        Dictionary<string, long> impressions = days.GroupBy(d => d.Format, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Sum(d => d.Impressions), StringComparer.Ordinal);
        // Taking the formats of both sides keeps one that only ever failed in the list, with a
        // fill of 0. 90 impressions and 10 failures give 0.9.
        List<AdFormatFill> formats = impressions.Keys.Union(failures.Keys).Order(StringComparer.Ordinal)
            .Select(f => new AdFormatFill(f, impressions.GetValueOrDefault(f), failures.GetValueOrDefault(f)))
            .ToList();
        return new AdvertFigures(days.Sum(d => d.Impressions), days.Sum(d => d.RevenueUsd), days, formats, sources);
    }

    public PlayerFigures Players(long fromDay, long toDay) => Read(connection =>
    {
        // created_at is in seconds, so dividing by 86400 gives the same day numbers as elsewhere.
        // The upper bound is the start of the day after toDay, exclusive, which keeps the last day
        // whole: toDay 100 reads up to but not including second 8,726,400.
        List<PlatformDay> registrations = Rows(
            connection,
            null,
            "SELECT created_at / 86400, platform, COUNT(*) FROM users WHERE created_at >= @fromSecond AND created_at < @toSecond GROUP BY created_at / 86400, platform ORDER BY 1, 2",
            r => new PlatformDay(r.GetLong(0), PlatformName(r.GetLong(1)), r.GetLong(2)),
            ("@fromSecond", fromDay * 86_400),
            ("@toSecond", (toDay + 1) * 86_400));
        // An installation counts once, on its first day. Its platform is the one from its latest
        // events, as UpdateInstall keeps it, so the split of a past day can still change.
        List<PlatformDay> installs = Rows(
            connection,
            null,
            "SELECT first_day, platform, COUNT(*) FROM installs WHERE first_day BETWEEN @from AND @to GROUP BY first_day, platform ORDER BY 1, 2",
            r => new PlatformDay(r.GetLong(0), r.GetText(1), r.GetLong(2)),
            ("@from", fromDay),
            ("@to", toDay));
        return new PlayerFigures(registrations.Sum(r => r.Count), installs.Sum(i => i.Count), registrations, installs);
    });

    /// <summary>The installations first seen in the range, searchable by id, platform or version.</summary>
    public Page<InstallRow> Installs(long fromDay, long toDay, TableQuery query) => Read(connection =>
    {
        // Shared by the count and the page so that the total always matches the rows being paged.
        // An empty search lets every installation of the range through. The pattern is lowercased
        // like the columns, and the ESCAPE character has to be the one Contains puts in.
        const string filter = """
            WHERE first_day BETWEEN @from AND @to
              AND (@search = '' OR LOWER(install) LIKE @pattern ESCAPE '\' OR LOWER(platform) LIKE @pattern ESCAPE '\' OR LOWER(app_version) LIKE @pattern ESCAPE '\')
            """;
        (string, object?)[] parameters = [("@from", fromDay), ("@to", toDay), ("@search", query.Search), ("@pattern", Contains(query.Search.ToLowerInvariant()))];
        long total = Long(connection, null, "SELECT COUNT(*) FROM installs " + filter, parameters);
        // The installation id as last sort key gives rows with equal values a fixed order. Without
        // it, OFFSET could repeat a row on the next page or skip one.
        List<InstallRow> rows = Rows(
            connection,
            null,
            $"SELECT install, first_t, last_t, platform, app_version, games FROM installs {filter} ORDER BY {query.OrderBy(_installColumns, "first")}, install LIMIT {query.Limit} OFFSET {query.Offset}",
            r => new InstallRow(r.GetString(0), r.GetLong(1), r.GetLong(2), r.GetText(3), r.GetText(4), r.GetLong(5)),
            parameters);
        return new Page<InstallRow>(rows, total, query.PageNumber, query.Limit);
    });

    /// <summary>The first and last day that hold events; null when none is stored.</summary>
    public (long First, long Last)? EventDays() => Read(connection =>
        Rows(connection, null, "SELECT MIN(day), MAX(day), COUNT(*) FROM install_days", r => (r.GetLong(0), r.GetLong(1), r.GetLong(2)))
            is [(long first, long last, > 0)] ? (first, last) : ((long, long)?)null);

    public static string PlatformName(long platform) => platform switch
    {
        1 => "ios",
        2 => "android",
        _ => "unknown",
    };

    /// <summary>
    /// The bounds in Game are null when no game of the range has the value, and that null must
    /// reach the pattern checks there rather than turn into a 0.
    /// </summary>
    private static long? Whole(DbDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetLong(column);

    private static double? Fraction(DbDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetNumber(column);

    /// <summary>
    /// The query must return each key once, as its GROUP BY does, because ToDictionary throws on a
    /// repeated key. Keys without rows are absent, and callers read them as 0.
    /// </summary>
    private static Dictionary<long, long> Counts(DbConnection connection, string sql, (string, object?)[] parameters) =>
        Rows(connection, null, sql, r => (Key: r.GetLong(0), Count: r.GetLong(1)), parameters).ToDictionary(c => c.Key, c => c.Count);

    /// <summary>
    /// Pools the cohorts so that large ones weigh more: 5 of 10 players and 9 of 90 give 14 / 100 =
    /// 0.14, not the 0.3 between the two rates. Callers must first remove cohorts whose count is
    /// null. Without any players the rate is null.
    /// </summary>
    private static double? Rate(List<RetentionCohort> cohorts, Func<RetentionCohort, long> returned)
    {
        long players = cohorts.Sum(c => c.Players);
        return players == 0 ? null : (double)cohorts.Sum(returned) / players;
    }

    // Integer values in at most MAX_BUCKETS buckets of a whole width, counted by the database. Games without the
    // value fall in a bucket of their own that is left out here (so with the streaks): a condition on the value
    // in the query would make PostgreSQL expect few of the range's games and read them all on one worker.
    private static List<Bucket> Histogram(DbConnection connection, string value, string from, (string, object?)[] range, long min, long max, long minimumWidth = 1)
    {
        // The + 1 counts both ends, so a single value still has a span of 1. Values from 130 to
        // 2480 span 2351, which gives a raw width of 117.55 and a width of 200.
        long width = Math.Max(minimumWidth, NiceWidth((max - min + 1) / (double)MAX_BUCKETS));
        // Rounds down to a multiple of the width so that edges fall on round numbers. Floor
        // matters below zero: a minimum of -30 with width 20 starts at -40, where integer division
        // would give -20 and leave the minimum outside. With start at or below the minimum, the
        // division in SQL never has to round a negative number.
        long start = (long)Math.Floor(min / (double)width) * width;
        // Buckets that hold no values are missing from the result, not returned with 0. The value
        // and from texts become part of the SQL, so they must be fixed fragments from the code,
        // and range must hold the parameters they name.
        return Rows(
            connection,
            null,
            $"SELECT ({value} - @start) / @width, COUNT(*) {from} GROUP BY ({value} - @start) / @width ORDER BY 1",
            r => r.IsDBNull(0) ? null : new Bucket(start + (r.GetLong(0) * width), start + ((r.GetLong(0) + 1) * width), r.GetLong(1)),
            [.. range, ("@start", start), ("@width", width)]).OfType<Bucket>().ToList();
    }

    // 1, 2, 5, 10, 20, 50 ... at or above the raw width.
    private static long NiceWidth(double raw)
    {
        // Tries 1, 2 and 5 times each power of ten and returns the first that is large enough:
        // 117.55 passes over 50 and 100 and gives 200. A raw width of 1 or less gives 1, so the
        // result is never 0.
        long step = 1;
        while (true)
        {
            foreach (long factor in new long[] { 1, 2, 5 })
            {
                if (step * factor >= raw)
                {
                    return step * factor;
                }
            }

            step *= 10;
        }
    }
}
