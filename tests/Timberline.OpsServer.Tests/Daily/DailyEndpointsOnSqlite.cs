/*
 * Runs the inherited daily tests on TestBackEnd's default store, without extra clean-up.
 */
namespace Timberline.OpsServer.Tests.Daily;

public sealed class DailyEndpointsOnSqlite : DailyEndpointsContract
{
    protected override TestBackEnd Start(Func<OpsServerOptions, OpsServerOptions> configure, TimeProvider time) => new(configure, time);
}
