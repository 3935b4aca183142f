using System.Data.Common;
using static Timberline.OpsServer.Store.SqlCommands;

namespace Timberline.OpsServer.Store;

public abstract partial class OpsStore
{
    /// <summary>A run of one installation's events with no gap longer than this is one session.</summary>
    public const long SESSION_GAP_MS = 30 * 60 * 1000;

    protected const string EVENT_COLUMNS = "id, install, sdk, op, name, t, day, app_version, platform, received_at, score, moves, streak, seconds, step, usd, ad_format, placement, network, line";

    /// <summary>
    /// Stores the events of a batch that are not stored yet (by id) and brings the installation, its active days,
    /// its sessions and its games' lengths up to date, all in one transaction.
    /// </summary>
    public IngestResult Ingest(EventBatch batch, long receivedAtMs) => Write((connection, transaction) =>
    {
        List<StoredEvent> fresh = InsertNewEvents(connection, transaction, batch, receivedAtMs);
        if (fresh.Count > 0)
        {
            fresh.Sort((a, b) => a.Facts.TimeMs.CompareTo(b.Facts.TimeMs));
            UpdateInstall(connection, transaction, batch, fresh);
            UpdateSessions(connection, transaction, batch.Install, fresh);
            UpdateGameLengths(connection, transaction, fresh);
        }

        return new IngestResult(fresh.Count, batch.Events.Count - fresh.Count);
    });

    public long EventCount() => Read(connection => Long(connection, null, "SELECT COUNT(*) FROM events"));

    /// <summary>Every stored line as it came, oldest first: what a client's own record of its events is checked against.</summary>
    public IReadOnlyList<string> EventLines() => Read(connection => Rows(connection, null, "SELECT line FROM events ORDER BY t, id", r => r.GetString(0)));

    /// <summary>Inserts the batch's events, skipping ids already stored (also twice in one batch); returns the new ones.</summary>
    protected abstract List<StoredEvent> InsertNewEvents(DbConnection connection, DbTransaction transaction, EventBatch batch, long receivedAtMs);

    /// <summary>The values of one event in the order of <see cref="EVENT_COLUMNS"/>.</summary>
    protected static object?[] EventValues(EventBatch batch, StoredEvent e, long receivedAtMs)
    {
        EventFacts f = e.Facts;
        return
        [
            e.Id, batch.Install, e.Sdk, f.Op, f.Name, f.TimeMs, (int)f.Day, batch.AppVersion, batch.Platform, receivedAtMs,
            f.Score, f.Moves, f.Streak, f.Seconds, f.Step, f.Usd, f.AdFormat, f.Placement, f.Network, e.Line,
        ];
    }

    private static void UpdateInstall(DbConnection connection, DbTransaction transaction, EventBatch batch, List<StoredEvent> fresh)
    {
        EventFacts first = fresh[0].Facts;
        EventFacts last = fresh[^1].Facts;
        Execute(
            connection,
            transaction,
            """
            INSERT INTO installs (install, first_t, first_day, last_t, platform, app_version, games)
            VALUES (@install, @first, @firstDay, @last, @platform, @version, @games)
            ON CONFLICT (install) DO UPDATE SET
                first_t = CASE WHEN excluded.first_t < installs.first_t THEN excluded.first_t ELSE installs.first_t END,
                first_day = CASE WHEN excluded.first_t < installs.first_t THEN excluded.first_day ELSE installs.first_day END,
                last_t = CASE WHEN excluded.last_t > installs.last_t THEN excluded.last_t ELSE installs.last_t END,
                platform = CASE WHEN excluded.last_t >= installs.last_t THEN excluded.platform ELSE installs.platform END,
                app_version = CASE WHEN excluded.last_t >= installs.last_t THEN excluded.app_version ELSE installs.app_version END,
                games = installs.games + excluded.games
            """,
            ("@install", batch.Install),
            ("@first", first.TimeMs),
            ("@firstDay", (int)first.Day),
            ("@last", last.TimeMs),
            ("@platform", batch.Platform),
            ("@version", batch.AppVersion),
            ("@games", (long)fresh.Count(e => e.Facts.Name == EventFacts.GAME_OVER)));
        foreach (long day in fresh.Select(e => e.Facts.Day).Distinct())
        {
            Execute(
                connection,
                transaction,
                "INSERT INTO install_days (install, day) VALUES (@install, @day) ON CONFLICT (day, install) DO NOTHING",
                ("@install", batch.Install),
                ("@day", (int)day));
        }
    }

    private static void UpdateSessions(DbConnection connection, DbTransaction transaction, string install, List<StoredEvent> fresh)
    {
        (long Start, long End)? current = Rows(
            connection,
            transaction,
            "SELECT start_t, end_t FROM sessions WHERE install = @install ORDER BY start_t DESC LIMIT 1",
            r => (r.GetLong(0), r.GetLong(1)),
            ("@install", install)).Select(s => ((long, long)?)s).FirstOrDefault();
        bool dirty = false;
        foreach (StoredEvent e in fresh)
        {
            long t = e.Facts.TimeMs;
            if (current is (long start, long end) && t <= end + SESSION_GAP_MS)
            {
                // An event older than the latest session belongs to it or to one already closed: either way no new session.
                if (t > end)
                {
                    current = (start, t);
                    dirty = true;
                }

                continue;
            }

            if (dirty)
            {
                SaveSession(connection, transaction, install, current!.Value);
            }

            current = (t, t);
            dirty = true;
        }

        if (dirty)
        {
            SaveSession(connection, transaction, install, current!.Value);
        }
    }

    private static void SaveSession(DbConnection connection, DbTransaction transaction, string install, (long Start, long End) session) =>
        Execute(
            connection,
            transaction,
            """
            INSERT INTO sessions (install, start_t, end_t, day) VALUES (@install, @start, @end, @day)
            ON CONFLICT (install, start_t) DO UPDATE SET end_t = CASE WHEN excluded.end_t > sessions.end_t THEN excluded.end_t ELSE sessions.end_t END
            """,
            ("@install", install),
            ("@start", session.Start),
            ("@end", session.End),
            ("@day", (int)(session.Start / 86_400_000)));

    // A game's length is the playing time of the latest "Difficult" sample at or before its game over, unless
    // another game ended after that sample (a sample at the same moment as a game over is that game's). One
    // statement settles the whole batch; each lookup is the first step back in events_by_install_name_time,
    // whatever the planner knows of the table, so that a batch of game overs at one moment costs no more than as
    // many ordinary games, however many of them are stored already.
    private static void UpdateGameLengths(DbConnection connection, DbTransaction transaction, List<StoredEvent> fresh)
    {
        (string, object?)[] games = fresh.Where(e => e.Facts.Name == EventFacts.GAME_OVER).Select((e, i) => ("@g" + i, (object?)e.Id)).ToArray();
        if (games.Length == 0)
        {
            return;
        }

        static string Latest(string column, string name) =>
            $"(SELECT e.{column} FROM events e WHERE e.install = g.install AND e.name = '{name}' AND e.t <= g.t AND e.id <> g.id ORDER BY e.t DESC LIMIT 1)";
        Execute(
            connection,
            transaction,
            $"""
            UPDATE events SET seconds = s.seconds
            FROM (
                SELECT g.id, {Latest("t", EventFacts.DIFFICULT)} AS sample_t, {Latest("seconds", EventFacts.DIFFICULT)} AS seconds, {Latest("t", EventFacts.GAME_OVER)} AS other_t
                FROM events g WHERE g.id IN ({string.Join(", ", games.Select(g => g.Item1))})) s
            WHERE events.id = s.id AND s.seconds >= 0 AND (s.other_t IS NULL OR s.other_t <= s.sample_t)
            """,
            games);
    }
}
