/*
 * Keeps the server's data in a single SQLite file, supplying the engine-specific parts of
 * OpsStore. Connections come from Connect, which applies the per-connection settings, while the
 * constructor sets the journal mode. Writes through Write pass a one-slot semaphore before the
 * base class runs them.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using static Timberline.OpsServer.Store.SqlCommands;

namespace Timberline.OpsServer.Store;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. SQLite takes one writer at a time, so writes queue here
/// rather than fail as busy; readers run beside them.
/// </summary>
public sealed class SqliteOpsStore : OpsStore
{
    private readonly string _connectionString;
    /// <summary>
    /// Belongs to this instance, so it orders writes made through one store object. It is not
    /// re-entrant: work that calls Write again on the same store would wait for itself for ever.
    /// </summary>
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteOpsStore(string databasePath)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using SqliteConnection connection = Connect();
        // WAL mode is recorded in the database file, so setting it once here also covers later
        // connections.
        Execute(connection, null, "PRAGMA journal_mode = WAL");
    }

    public override string Engine => "sqlite";

    protected override DbConnection OpenConnection() => Connect();

    protected override T Write<T>(Func<DbConnection, DbTransaction, T> work)
    {
        // Waiting stays outside the try, so a wait that fails does not release a slot it never
        // took.
        _writer.Wait();
        try
        {
            return base.Write(work);
        }
        finally
        {
            _writer.Release();
        }
    }

    // The back end before the console kept feedback bodies in a table "feedback"; they move to the inbox, kept
    // whole, and the old table is renamed so that this happens once.
    protected override void TakeInEarlierData(DbConnection connection)
    {
        // Once the table has been renamed this count is 0, which makes later calls do nothing.
        if (Long(connection, null, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'feedback'") == 0)
        {
            return;
        }

        using DbTransaction transaction = connection.BeginTransaction();
        // Copy and rename commit together, so a failure leaves the old table in place for another
        // try. Row 7 gets the id "earlier-7", and integer division turns received_at 200000 into
        // day 2.
        Execute(
            connection,
            transaction,
            """
            INSERT INTO feedback_messages (id, received_at, day, client, email, message, version, sent_at, body, is_read)
            SELECT 'earlier-' || id, received_at, received_at / 86400, '', '', body, '', '', body, 0 FROM feedback;
            ALTER TABLE feedback RENAME TO feedback_before_console;
            """);
        transaction.Commit();
    }

    /// <summary>
    /// Returns the events that were really inserted, in batch order; an id already stored, or
    /// repeated within the batch, is left out.
    /// </summary>
    protected override List<StoredEvent> InsertNewEvents(DbConnection connection, DbTransaction transaction, EventBatch batch, long receivedAtMs)
    {
        string[] names = EVENT_COLUMNS.Split(", ");
        using DbCommand insert = Command(
            connection,
            transaction,
            $"INSERT INTO events ({EVENT_COLUMNS}) VALUES ({string.Join(", ", names.Select(n => "@" + n))}) ON CONFLICT (id) DO NOTHING",
            names.Select(n => ("@" + n, (object?)null)).ToArray());
        // One prepared statement serves the whole batch; the loop only swaps its parameter values.
        insert.Prepare();
        var fresh = new List<StoredEvent>(batch.Events.Count);
        foreach (StoredEvent e in batch.Events)
        {
            object?[] values = EventValues(batch, e, receivedAtMs);
            for (int i = 0; i < values.Length; i++)
            {
                // Values are bound by position, so EventValues must return them in the order of
                // EVENT_COLUMNS.
                insert.Parameters[i].Value = values[i] ?? DBNull.Value;
            }

            // A conflict on id inserts nothing and reports 0 rows, so 1 means the event is new.
            if (insert.ExecuteNonQuery() == 1)
            {
                fresh.Add(e);
            }
        }

        return fresh;
    }

    private SqliteConnection Connect()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using SqliteCommand pragmas = connection.CreateCommand();
        // SQLite keeps these two settings per connection, not in the file, so they are applied on
        // every open.
        pragmas.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;";
        pragmas.ExecuteNonQuery();
        return connection;
    }
}
