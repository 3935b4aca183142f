using Microsoft.Data.Sqlite;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.Tests.Store;

public sealed class SqliteOpsStoreTests : OpsStoreContract
{
    private readonly string _dir = Directory.CreateTempSubdirectory("timberline-store-").FullName;

    public override void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void TheFileIsInWalMode()
    {
        _ = Store.UserCount();
        using var connection = new SqliteConnection("Data Source=" + Path.Combine(_dir, "ops.db"));
        connection.Open();
        using SqliteCommand mode = connection.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode";

        Assert.Equal("wal", mode.ExecuteScalar());
    }

    [Fact]
    public void ADatabaseFromBeforeTheConsoleKeepsItsDevicesAndFeedback()
    {
        string path = Path.Combine(_dir, "earlier.db");
        using (var connection = new SqliteConnection("Data Source=" + path))
        {
            connection.Open();
            using SqliteCommand old = connection.CreateCommand();
            old.CommandText = """
                CREATE TABLE users (device_key TEXT PRIMARY KEY, tessra_id TEXT NOT NULL UNIQUE, project_id TEXT NOT NULL, created_at INTEGER NOT NULL, last_seen_at INTEGER NOT NULL);
                CREATE TABLE feedback (id INTEGER PRIMARY KEY AUTOINCREMENT, received_at INTEGER NOT NULL, body TEXT NOT NULL);
                INSERT INTO users VALUES ('android:a', 'tgs_1', 'TGS', 100, 100);
                INSERT INTO feedback (received_at, body) VALUES (100, '{"message":"kept"}'), (200, 'plain text');
                """;
            old.ExecuteNonQuery();
        }

        var store = new SqliteOpsStore(path);
        store.Migrate();
        store.Migrate();

        Assert.Equal("tgs_1", store.RegisterDevice("android:a", "TGS", 300));
        Assert.Equal(["{\"message\":\"kept\"}", "plain text"], store.Feedback());
    }

    protected override OpsStore Create()
    {
        var store = new SqliteOpsStore(Path.Combine(_dir, "ops.db"));
        store.Migrate();
        return store;
    }
}
