namespace Timberline.OpsServer.Store;

/// <summary>Opens the store the options name and brings its schema up to date.</summary>
public static class OpsStoreFactory
{
    public static OpsStore Open(OpsServerOptions options, ILogger logger)
    {
        OpsStore store = options.Database.Length == 0 ? new SqliteOpsStore(options.DatabasePath) : new PostgresOpsStore(options.Database);
        foreach (string migration in store.Migrate())
        {
            logger.LogInformation("Store migrated: {Migration}", migration);
        }

        return store;
    }
}
