/*
 * Runs the shared browser tests on TestBackEnd's default database, with the burst raised so that
 * page loads are not throttled.
 */
namespace Timberline.OpsServer.Tests;

public sealed class ConsoleBrowserOnSqlite : ConsoleBrowserContract
{
    protected override TestBackEnd Start() => new(o => o with { RequestBurst = 10_000 });
}
