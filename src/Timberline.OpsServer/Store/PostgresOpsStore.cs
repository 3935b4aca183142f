using System.Data.Common;
using Npgsql;
using NpgsqlTypes;
using static Timberline.OpsServer.Store.SqlCommands;

namespace Timberline.OpsServer.Store;

/// <summary>
/// The store on a PostgreSQL server, for several stateless instances over one database. Event batches go in by
/// binary COPY into a temporary table and one INSERT … ON CONFLICT DO NOTHING, so a retried batch is stored once
/// whichever instance takes it.
/// </summary>
public sealed class PostgresOpsStore : OpsStore, IDisposable
{
    // Any number, as long as it is this server's own.
    private const long MIGRATION_LOCK = 7_305_2026;
    private const long PUBLISH_LOCK = 7_305_2027;

    private static readonly NpgsqlDbType[] _eventTypes =
    [
        NpgsqlDbType.Text, NpgsqlDbType.Text, NpgsqlDbType.Text, NpgsqlDbType.Text, NpgsqlDbType.Text, NpgsqlDbType.Bigint, NpgsqlDbType.Integer,
        NpgsqlDbType.Text, NpgsqlDbType.Text, NpgsqlDbType.Bigint, NpgsqlDbType.Bigint, NpgsqlDbType.Bigint, NpgsqlDbType.Bigint, NpgsqlDbType.Double,
        NpgsqlDbType.Bigint, NpgsqlDbType.Double, NpgsqlDbType.Text, NpgsqlDbType.Text, NpgsqlDbType.Text, NpgsqlDbType.Text,
    ];

    private readonly NpgsqlDataSource _dataSource;

    public PostgresOpsStore(string database)
    {
        _dataSource = NpgsqlDataSource.Create(ConnectionString(database));
    }

    public override string Engine => "postgres";

    /// <summary>An Npgsql connection string from "postgres://user:password@host:port/database?option=value" or one given as it is.</summary>
    public static string ConnectionString(string database)
    {
        if (!database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) && !database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
        {
            return new NpgsqlConnectionStringBuilder(database).ConnectionString;
        }

        var uri = new Uri(database);
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')),
        };
        string[] user = uri.UserInfo.Split(':', 2);
        if (user[0].Length > 0)
        {
            builder.Username = Uri.UnescapeDataString(user[0]);
        }

        if (user.Length > 1)
        {
            builder.Password = Uri.UnescapeDataString(user[1]);
        }

        foreach (string pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] kv = pair.Split('=', 2);
            builder[Uri.UnescapeDataString(kv[0])] = kv.Length > 1 ? Uri.UnescapeDataString(kv[1]) : string.Empty;
        }

        return builder.ConnectionString;
    }

    public void Dispose() => _dataSource.Dispose();

    protected override DbConnection OpenConnection() => _dataSource.OpenConnection();

    protected override IDisposable? LockForMigrations(DbConnection connection)
    {
        Execute(connection, null, "SELECT pg_advisory_lock(@key)", ("@key", MIGRATION_LOCK));
        return new Unlock(connection);
    }

    protected override void SerializePublishing(DbConnection connection, DbTransaction transaction) =>
        Execute(connection, transaction, "SELECT pg_advisory_xact_lock(@key)", ("@key", PUBLISH_LOCK));

    protected override List<StoredEvent> InsertNewEvents(DbConnection connection, DbTransaction transaction, EventBatch batch, long receivedAtMs)
    {
        var npgsql = (NpgsqlConnection)connection;
        Execute(connection, transaction, "CREATE TEMP TABLE IF NOT EXISTS incoming_events (LIKE events) ON COMMIT DELETE ROWS");
        using (NpgsqlBinaryImporter copy = npgsql.BeginBinaryImport($"COPY incoming_events ({EVENT_COLUMNS}) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (StoredEvent e in batch.Events)
            {
                copy.StartRow();
                object?[] values = EventValues(batch, e, receivedAtMs);
                for (int i = 0; i < values.Length; i++)
                {
                    if (values[i] == null)
                    {
                        copy.WriteNull();
                    }
                    else
                    {
                        copy.Write(values[i], _eventTypes[i]);
                    }
                }
            }

            copy.Complete();
        }

        HashSet<string> stored = Rows(
            connection,
            transaction,
            $"INSERT INTO events ({EVENT_COLUMNS}) SELECT DISTINCT ON (id) {EVENT_COLUMNS} FROM incoming_events ORDER BY id ON CONFLICT (id) DO NOTHING RETURNING id",
            r => r.GetString(0)).ToHashSet(StringComparer.Ordinal);
        var fresh = new List<StoredEvent>(stored.Count);
        foreach (StoredEvent e in batch.Events)
        {
            if (stored.Remove(e.Id))
            {
                fresh.Add(e);
            }
        }

        return fresh;
    }

    private sealed class Unlock(DbConnection connection) : IDisposable
    {
        public void Dispose() => Execute(connection, null, "SELECT pg_advisory_unlock(@key)", ("@key", MIGRATION_LOCK));
    }
}
