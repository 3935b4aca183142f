using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Timberline.OpsServer;

/// <summary>The server's records in one SQLite file: the registered devices with their user ids, and the feedback.</summary>
public sealed class OpsStore
{
    private readonly string _connectionString;

    public OpsStore(string databasePath)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
        using SqliteConnection connection = Open();
        Execute(connection, """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS users (
                device_key TEXT PRIMARY KEY,
                tessra_id TEXT NOT NULL UNIQUE,
                project_id TEXT NOT NULL,
                created_at INTEGER NOT NULL,
                last_seen_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS feedback (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                received_at INTEGER NOT NULL,
                body TEXT NOT NULL);
            """);
    }

    /// <summary>The user id of a device: made on its first registration, the same one ever after.</summary>
    public string RegisterDevice(string deviceKey, string projectId, long now)
    {
        using SqliteConnection connection = Open();
        using SqliteTransaction transaction = connection.BeginTransaction();
        using (SqliteCommand insert = connection.CreateCommand())
        {
            insert.CommandText = """
                INSERT INTO users (device_key, tessra_id, project_id, created_at, last_seen_at)
                VALUES ($device, $id, $project, $now, $now)
                ON CONFLICT (device_key) DO UPDATE SET last_seen_at = excluded.last_seen_at;
                """;
            insert.Parameters.AddWithValue("$device", deviceKey);
            insert.Parameters.AddWithValue("$id", NewUserId());
            insert.Parameters.AddWithValue("$project", projectId);
            insert.Parameters.AddWithValue("$now", now);
            insert.ExecuteNonQuery();
        }

        string id;
        using (SqliteCommand select = connection.CreateCommand())
        {
            select.CommandText = "SELECT tessra_id FROM users WHERE device_key = $device;";
            select.Parameters.AddWithValue("$device", deviceKey);
            id = (string)select.ExecuteScalar()!;
        }

        transaction.Commit();
        return id;
    }

    public int UserCount()
    {
        using SqliteConnection connection = Open();
        using SqliteCommand count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM users;";
        return Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void AddFeedback(string body, long now)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO feedback (received_at, body) VALUES ($now, $body);";
        insert.Parameters.AddWithValue("$now", now);
        insert.Parameters.AddWithValue("$body", body);
        insert.ExecuteNonQuery();
    }

    public IReadOnlyList<string> Feedback()
    {
        using SqliteConnection connection = Open();
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT body FROM feedback ORDER BY id;";
        using SqliteDataReader reader = select.ExecuteReader();
        var bodies = new List<string>();
        while (reader.Read())
        {
            bodies.Add(reader.GetString(0));
        }

        return bodies;
    }

    private static string NewUserId() => "tgs_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
