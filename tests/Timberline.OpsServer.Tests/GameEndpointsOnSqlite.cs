/*
 * Runs the inherited endpoint tests on TestBackEnd without a database argument.
 */
namespace Timberline.OpsServer.Tests;

public sealed class GameEndpointsOnSqlite : GameEndpointsContract
{
    protected override TestBackEnd Start(Func<OpsServerOptions, OpsServerOptions> configure) => new(configure);
}
