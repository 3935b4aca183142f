/*
 * Runs the shared browser tests on PostgreSQL, with a new schema for each back end that is dropped
 * once it has stopped.
 */
namespace Timberline.OpsServer.Tests;

public sealed class ConsoleBrowserOnPostgres : ConsoleBrowserContract
{
    private string? _schema;

    protected override TestBackEnd Start() => new(o => o with { RequestBurst = 10_000 }, database: PostgresServer.NewSchema(out _schema));

    protected override void Stopped()
    {
        // Null if no back end was started.
        if (_schema != null)
        {
            PostgresServer.Drop(_schema);
        }
    }
}
