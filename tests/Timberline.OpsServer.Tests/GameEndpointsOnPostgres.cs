namespace Timberline.OpsServer.Tests;

/// <summary>The game's endpoints on PostgreSQL, each back end in a database schema of its own.</summary>
public sealed class GameEndpointsOnPostgres : GameEndpointsContract
{
    private readonly List<string> _schemas = [];

    public override void Dispose()
    {
        base.Dispose();
        _schemas.ForEach(PostgresServer.Drop);
    }

    protected override TestBackEnd Start(Func<OpsServerOptions, OpsServerOptions> configure)
    {
        string database = PostgresServer.NewSchema(out string schema);
        _schemas.Add(schema);
        return new TestBackEnd(configure, database: database);
    }
}
