using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.Tests.Store;

/// <summary>The same contract on PostgreSQL, each test in a schema of its own.</summary>
public sealed class PostgresOpsStoreTests : OpsStoreContract
{
    private string? _schema;
    private PostgresOpsStore? _store;

    public override void Dispose()
    {
        _store?.Dispose();
        if (_schema != null)
        {
            PostgresServer.Drop(_schema);
        }

        base.Dispose();
    }

    [SkippableFact]
    public void APostgresAddressGivesItsPartsToTheConnection()
    {
        string text = PostgresOpsStore.ConnectionString("postgres://ops:p%40ss@db.example.org:6543/timberline?sslmode=require");

        Assert.Contains("Host=db.example.org", text, StringComparison.Ordinal);
        Assert.Contains("Port=6543", text, StringComparison.Ordinal);
        Assert.Contains("Username=ops", text, StringComparison.Ordinal);
        Assert.Contains("Password=p@ss", text, StringComparison.Ordinal);
        Assert.Contains("Database=timberline", text, StringComparison.Ordinal);
        Assert.Contains("SSL Mode=Require", text, StringComparison.Ordinal);
    }

    protected override OpsStore Create()
    {
        _store = new PostgresOpsStore(PostgresServer.NewSchema(out string schema));
        _schema = schema;
        _store.Migrate();
        return _store;
    }
}
