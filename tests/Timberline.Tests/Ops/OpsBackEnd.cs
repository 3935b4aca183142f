/*
 * Starts the ops server inside the test process and removes its data folder on disposal. The
 * constructor builds the options, adds a middleware that counts requests by path, starts the
 * server and only then reads its address. Tests send requests to BaseUrl and check the effect
 * through Hits or Store.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Timberline.OpsServer;
using Timberline.OpsServer.Store;

namespace Timberline.Tests.Ops;

/// <summary>The real local back end, in this process, on a free loopback port, with its data in a temporary folder.</summary>
public sealed class OpsBackEnd : IDisposable
{
    public const string USER_NAME = "timberline";
    public const string PASSWORD = "local-password-placeholder";

    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, int> _hits = new(StringComparer.Ordinal);

    public OpsBackEnd(string userName = USER_NAME, string password = PASSWORD, Func<OpsServerOptions, OpsServerOptions>? configure = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "timberline-ops-" + Guid.NewGuid().ToString("N"));
        var options = new OpsServerOptions { Urls = "http://127.0.0.1:0", DataDir = DataDir, UserName = userName, Password = password };
        Options = configure?.Invoke(options) ?? options;
        _app = OpsServerApp.Build([], Options, app => app.Use(async (context, next) =>
        {
            // Counted before the request is handled, so refused and failing requests count too.
            // The key is the case-sensitive path without its query.
            _hits.AddOrUpdate(context.Request.Path.Value ?? string.Empty, 1, (_, n) => n + 1);
            await next(context);
        }));
        _app.StartAsync().GetAwaiter().GetResult();
        // Port 0 lets the system choose, so the real port is known only after the start.
        BaseUrl = OpsServerApp.ListeningAddresses(_app).Single().TrimEnd('/') + "/";
    }

    public OpsServerOptions Options { get; }

    public string DataDir { get; }

    /// <summary>Ends with "/".</summary>
    public string BaseUrl { get; }

    public OpsStore Store => _app.Services.GetRequiredService<OpsStore>();

    public int Hits(string path) => _hits.TryGetValue(path, out int n) ? n : 0;

    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)_app).Dispose();
        // Pooled connections can keep the database file open, which on Windows would block the
        // deletion below.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
