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

    protected override OpsStore Create()
    {
        var store = new SqliteOpsStore(Path.Combine(_dir, "ops.db"));
        store.Migrate();
        return store;
    }
}
