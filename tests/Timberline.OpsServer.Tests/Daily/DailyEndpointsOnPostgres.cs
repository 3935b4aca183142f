namespace Timberline.OpsServer.Tests.Daily;

/// <summary>The daily challenge on PostgreSQL, each back end in a database schema of its own.</summary>
public sealed class DailyEndpointsOnPostgres : DailyEndpointsContract
{
    private readonly List<string> _schemas = [];

    public override void Dispose()
    {
        base.Dispose();
        _schemas.ForEach(PostgresServer.Drop);
    }

    protected override TestBackEnd Start(Func<OpsServerOptions, OpsServerOptions> configure, TimeProvider time)
    {
        string database = PostgresServer.NewSchema(out string schema);
        _schemas.Add(schema);
        return new TestBackEnd(configure, time, database: database);
    }
}
