/*
 * Stores the daily challenge and reads it back: the secret behind the seeds, one rule record per
 * day, one scored game per installation and day, and the submissions that were turned down. The
 * two writes that can collide, FixDailyRuleRecord and AddDailyScore, insert with ON CONFLICT DO
 * NOTHING and then select in the same transaction, so the first writer wins and the caller gets
 * the row that stands. Ranks, averages and histogram buckets are not stored; DailyStanding and
 * Daily work them out from the rows on each call.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using Timberline.OpsServer.Store.Figures;
using static Timberline.OpsServer.Store.SqlCommands;

namespace Timberline.OpsServer.Store;

public abstract partial class OpsStore
{
    /// <summary>
    /// The order is a contract: ReadDailyGame reads these columns by position, and the VALUES list
    /// in AddDailyScore follows the same order with moves_count added at the end. Moving or adding
    /// a column here means changing both.
    /// </summary>
    private const string DAILY_GAME_COLUMNS = "id, day, user_id, name, score, game_over, moves, submitted_at";

    /// <summary>
    /// Filled by the first call of DailySecret and kept as long as this store object lives, so
    /// later calls do not ask MetaValue again.
    /// </summary>
    private byte[]? _dailySecret;

    /// <summary>The key of the daily seeds: made once for the database, the same for every instance over it, never shown.</summary>
    public byte[] DailySecret() =>
        _dailySecret ??= Convert.FromHexString(MetaValue("daily_secret", () => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32))));

    /// <summary>The rule record fixed for <paramref name="day"/>; null while the day has not been asked for.</summary>
    public string? DailyRuleRecord(long day) => Read(connection =>
        Rows(connection, null, "SELECT game_config FROM daily_challenges WHERE day = @day", r => r.GetString(0), ("@day", day)).FirstOrDefault());

    /// <summary>
    /// Fixes <paramref name="record"/> as <paramref name="day"/>'s rule record, unless another instance fixed one
    /// first: the one that stays is returned.
    /// </summary>
    public string FixDailyRuleRecord(long day, string record, long now) => Write((connection, transaction) =>
    {
        // On a day that is already fixed this insert changes nothing, and the select below then
        // returns the earlier record instead of the one passed in. Callers must go on with the
        // returned text. Selecting first and inserting after would let two instances both find the
        // day empty and use different rules.
        Execute(
            connection,
            transaction,
            "INSERT INTO daily_challenges (day, game_config, fixed_at) VALUES (@day, @record, @now) ON CONFLICT (day) DO NOTHING",
            ("@day", day),
            ("@record", record),
            ("@now", now));
        using DbCommand select = Command(connection, transaction, "SELECT game_config FROM daily_challenges WHERE day = @day", ("@day", day));
        return (string)select.ExecuteScalar()!;
    });

    public bool IsRegistered(string userId) => Read(connection =>
        Long(connection, null, "SELECT COUNT(*) FROM users WHERE tessra_id = @id", ("@id", userId)) > 0);

    /// <summary>
    /// Keeps a verified game as its installation's scored attempt of the day, unless one is kept already: then the
    /// stored game is returned, <see cref="DailyScoreOutcome.Again"/> when it has the same moves.
    /// </summary>
    public (DailyScoreOutcome Outcome, DailyGame Stored) AddDailyScore(long day, string userId, string name, long score, bool gameOver, IReadOnlyList<int> columns, long now) => Write((connection, transaction) =>
    {
        // The moves become one text such as "3,0,5", which ReadDailyGame splits again. An empty
        // list becomes an empty text.
        string moves = string.Join(',', columns.Select(c => c.ToString(CultureInfo.InvariantCulture)));
        // The count of inserted rows tells the two cases apart below: 1 when this game was kept, 0
        // when the installation already had a row for the day. The number of moves is stored
        // beside the text so that a board can show it without parsing every game.
        int added = Execute(
            connection,
            transaction,
            $"""
            INSERT INTO daily_scores ({DAILY_GAME_COLUMNS}, moves_count) VALUES (@id, @day, @user, @name, @score, @over, @moves, @now, @count)
            ON CONFLICT (day, user_id) DO NOTHING
            """,
            ("@id", Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))),
            ("@day", day),
            ("@user", userId),
            ("@name", name),
            ("@score", score),
            ("@over", gameOver ? 1 : 0),
            ("@moves", moves),
            ("@now", now),
            ("@count", columns.Count));
        // Reads whichever row stands, the new one or the earlier one. Taking [0] relies on the
        // insert having either added a row or met one with the same day and user.
        DailyGame stored = Rows(connection, transaction, $"SELECT {DAILY_GAME_COLUMNS} FROM daily_scores WHERE day = @day AND user_id = @user", ReadDailyGame, ("@day", day), ("@user", userId))[0];
        // A first game gives Stored. Sending the same columns with the same score again gives
        // Again, and any other columns or score give AlreadyScored, even when the new score is
        // higher. The name and the game-over flag are not compared.
        DailyScoreOutcome outcome = added == 1 ? DailyScoreOutcome.Stored
            : stored.Columns.SequenceEqual(columns) && stored.Score == score ? DailyScoreOutcome.Again
            : DailyScoreOutcome.AlreadyScored;
        return (outcome, stored);
    });

    /// <summary>
    /// Each call adds a row under a new random id, so a submission rejected twice counts twice.
    /// Claimed, Computed and AtMove may be null, and Daily reads them back that way.
    /// </summary>
    public void AddDailyRejection(DailyRejection rejection) => Write((connection, transaction) => Execute(
        connection,
        transaction,
        """
        INSERT INTO daily_rejections (id, day, received_at, user_id, reason, claimed, computed, moves_count, at_move)
        VALUES (@id, @day, @at, @user, @reason, @claimed, @computed, @moves, @move)
        """,
        ("@id", Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))),
        ("@day", rejection.Day),
        ("@at", rejection.ReceivedAt),
        ("@user", rejection.UserId),
        ("@reason", rejection.Reason),
        ("@claimed", rejection.Claimed),
        ("@computed", rejection.Computed),
        ("@moves", rejection.MovesCount),
        ("@move", rejection.AtMove)));

    /// <summary>The day's best <paramref name="top"/> games (equal scores by who came first) and <paramref name="userId"/>'s own row.</summary>
    public DailyStanding DailyStanding(long day, string? userId, int top) => Read(connection =>
    {
        // Counts all games of the day, so it can be larger than the number of entries returned.
        long players = Long(connection, null, "SELECT COUNT(*) FROM daily_scores WHERE day = @day", ("@day", day));
        // The id as last sort key makes the order complete, so games equal in score and time keep
        // their places between calls. The limit goes into the SQL text as a clamped number: a
        // negative top gives no rows, and one above 1000 gives 1000.
        List<(string Id, string User, string Name, long Score, int Moves, bool Over)> best = Rows(
            connection,
            null,
            $"SELECT id, user_id, name, score, moves_count, game_over FROM daily_scores WHERE day = @day ORDER BY score DESC, submitted_at, id LIMIT {Math.Clamp(top, 0, 1000)}",
            r => (r.GetString(0), r.GetString(1), r.GetString(2), r.GetLong(3), (int)r.GetLong(4), r.GetLong(5) != 0),
            ("@day", day));
        var entries = new List<DailyEntry>(best.Count);
        DailyEntry? you = null;
        for (int i = 0; i < best.Count; i++)
        {
            // A tie takes the rank of the row before it, and any other row takes its position.
            // Scores 50, 40, 40, 30 give ranks 1, 2, 2, 4.
            long rank = i > 0 && best[i].Score == best[i - 1].Score ? entries[i - 1].Rank : i + 1;
            var entry = new DailyEntry(best[i].Id, rank, best[i].Name, best[i].Score, best[i].Moves, best[i].Over, userId != null && best[i].User == userId);
            entries.Add(entry);
            you ??= entry.You ? entry : null;
        }

        // The player's own game may lie below the listed ones. Its rank is then the number of
        // strictly higher scores plus one, which agrees with the loop above: in its example the 30
        // has three higher scores and gets 4. The row stays null when the user has no game that
        // day.
        if (you == null && userId != null)
        {
            you = Rows(
                connection,
                null,
                """
                SELECT id, name, score, moves_count, game_over,
                    (SELECT COUNT(*) FROM daily_scores b WHERE b.day = s.day AND b.score > s.score) + 1
                FROM daily_scores s WHERE s.day = @day AND s.user_id = @user
                """,
                r => new DailyEntry(r.GetString(0), r.GetLong(5), r.GetString(1), r.GetLong(2), (int)r.GetLong(3), r.GetLong(4) != 0, true),
                ("@day", day),
                ("@user", userId)).FirstOrDefault();
        }

        return new DailyStanding(day, players, entries, you);
    });

    public DailyGame? DailyGame(string id) => Read(connection =>
        Rows(connection, null, $"SELECT {DAILY_GAME_COLUMNS} FROM daily_scores WHERE id = @id", ReadDailyGame, ("@id", id)).FirstOrDefault());

    /// <summary>The day's best game: the highest score, the first to reach it.</summary>
    public DailyGame? DailyBestGame(long day) => Read(connection =>
        Rows(connection, null, $"SELECT {DAILY_GAME_COLUMNS} FROM daily_scores WHERE day = @day ORDER BY score DESC, submitted_at, id LIMIT 1", ReadDailyGame, ("@day", day)).FirstOrDefault());

    public DailyFigures Daily(long fromDay, long toDay) => Read(connection =>
    {
        (string, object?)[] range = [("@from", fromDay), ("@to", toDay)];
        Dictionary<long, (long Players, long Best, double Total)> scores = Rows(
            connection,
            null,
            "SELECT day, COUNT(*), MAX(score), SUM(score) FROM daily_scores WHERE day BETWEEN @from AND @to GROUP BY day",
            r => (Day: r.GetLong(0), Players: r.GetLong(1), Best: r.GetLong(2), Total: r.GetNumber(3)),
            range).ToDictionary(d => d.Day, d => (d.Players, d.Best, d.Total));
        Dictionary<long, long> rejected = Counts(connection, "SELECT day, COUNT(*) FROM daily_rejections WHERE day BETWEEN @from AND @to GROUP BY day", range);
        // A day with only rejections still gets a row, with zero players and an average of 0
        // instead of a division by zero. A day with neither is left out.
        List<DailyDay> days = scores.Keys.Union(rejected.Keys).Order().Select(day =>
        {
            (long players, long best, double total) = scores.GetValueOrDefault(day);
            return new DailyDay(day, players, rejected.GetValueOrDefault(day), best, players == 0 ? 0 : total / players);
        }).ToList();
        // Adds up the players of each day, so an installation that played on three days counts
        // three times.
        long count = days.Sum(d => d.Players);
        // MIN has no value when no game is in the range, hence the empty list. The highest score
        // is already known from the days, so only the lowest needs a query.
        List<Bucket> buckets = count == 0
            ? []
            : Histogram(
                connection,
                "score",
                "FROM daily_scores WHERE day BETWEEN @from AND @to",
                range,
                Long(connection, null, "SELECT MIN(score) FROM daily_scores WHERE day BETWEEN @from AND @to", range),
                days.Max(d => d.BestScore));
        List<RejectionCount> reasons = Rows(
            connection,
            null,
            "SELECT reason, COUNT(*) FROM daily_rejections WHERE day BETWEEN @from AND @to GROUP BY reason ORDER BY COUNT(*) DESC, reason",
            r => new RejectionCount(r.GetString(0), r.GetLong(1)),
            range);
        // Only the latest 50 are listed, while the totals and reasons cover every rejection in the
        // range.
        List<DailyRejection> recent = Rows(
            connection,
            null,
            """
            SELECT day, received_at, user_id, reason, claimed, computed, moves_count, at_move FROM daily_rejections
            WHERE day BETWEEN @from AND @to ORDER BY received_at DESC, id LIMIT 50
            """,
            r => new DailyRejection(r.GetLong(0), r.GetLong(1), r.GetString(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetLong(4), r.IsDBNull(5) ? null : r.GetLong(5), (int)r.GetLong(6), r.IsDBNull(7) ? null : (int)r.GetLong(7)),
            range);
        return new DailyFigures(count, days.Sum(d => d.Rejected), days, buckets, reasons, recent);
    });

    private static DailyGame ReadDailyGame(DbDataReader r)
    {
        string moves = r.GetString(6);
        // Splitting an empty text would give one empty piece that int.Parse refuses, so a game
        // without moves is handled apart.
        int[] columns = moves.Length == 0 ? [] : moves.Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
        return new DailyGame(r.GetString(0), r.GetLong(1), r.GetString(2), r.GetString(3), r.GetLong(4), r.GetLong(5) != 0, columns, r.GetLong(7));
    }
}
