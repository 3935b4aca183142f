using System.Diagnostics;
using System.Text.Json.Nodes;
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

    [SkippableFact]
    public void AFullBatchOfGameOversAtOneMomentTakesNoMoreStatementsThanOneGame()
    {
        _ = Store.EventCount();
        (string, JsonObject)[] full = [("b0", Difficult(5, 40)), .. Enumerable.Range(1, 499).Select(i => ("b" + i, GameOver(5, 10, 5)))];

        int one = Statements(() => Store.Ingest(Batch("a", ("a0", Difficult(5, 40)), ("a1", GameOver(5, 10, 5))), 1));
        int many = Statements(() => Store.Ingest(Batch("b", full), 1));

        Assert.NotEqual(0, one);
        Assert.Equal(one, many);
        Assert.Equal(500, Store.Game(Day0, Day0).GamesWithLength);
    }

    // The commands Npgsql runs for the work, told apart from other tests' by the trace they run in.
    private static int Statements(Action work)
    {
        int count = 0;
        using var parent = new Activity("work");
        parent.SetIdFormat(ActivityIdFormat.W3C);
        parent.Start();
        ActivityTraceId trace = parent.TraceId;
        using var listener = new ActivityListener
        {
            ShouldListenTo = source => source.Name == "Npgsql",
            Sample = (ref ActivityCreationOptions<ActivityContext> _) => ActivitySamplingResult.AllData,
            ActivityStarted = a =>
            {
                if (a.TraceId == trace)
                {
                    Interlocked.Increment(ref count);
                }
            },
        };
        ActivitySource.AddActivityListener(listener);
        work();
        parent.Stop();
        return count;
    }

    protected override OpsStore Create()
    {
        _store = new PostgresOpsStore(PostgresServer.NewSchema(out string schema));
        _schema = schema;
        _store.Migrate();
        return _store;
    }
}
