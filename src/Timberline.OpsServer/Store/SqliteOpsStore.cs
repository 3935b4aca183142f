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
        Execute(connection, null, "PRAGMA journal_mode = WAL");
    }

    public override string Engine => "sqlite";

    protected override DbConnection OpenConnection() => Connect();

    protected override T Write<T>(Func<DbConnection, DbTransaction, T> work)
    {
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

    protected override List<StoredEvent> InsertNewEvents(DbConnection connection, DbTransaction transaction, EventBatch batch, long receivedAtMs)
    {
        string[] names = EVENT_COLUMNS.Split(", ");
        using DbCommand insert = Command(
            connection,
            transaction,
            $"INSERT INTO events ({EVENT_COLUMNS}) VALUES ({string.Join(", ", names.Select(n => "@" + n))}) ON CONFLICT (id) DO NOTHING",
            names.Select(n => ("@" + n, (object?)null)).ToArray());
        insert.Prepare();
        var fresh = new List<StoredEvent>(batch.Events.Count);
        foreach (StoredEvent e in batch.Events)
        {
            object?[] values = EventValues(batch, e, receivedAtMs);
            for (int i = 0; i < values.Length; i++)
            {
                insert.Parameters[i].Value = values[i] ?? DBNull.Value;
            }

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
        pragmas.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;";
        pragmas.ExecuteNonQuery();
        return connection;
    }
}
