using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.Tests;

/// <summary>
/// The real back end in this process on a free loopback port, its data in a temporary folder, its log captured.
/// Options can be changed before start through <c>configure</c>.
/// </summary>
public sealed class TestBackEnd : IDisposable
{
    public const string USER_NAME = "timberline";
    public const string PASSWORD = "a-test-password-of-the-operator";

    private readonly WebApplication _app;
    private readonly bool _ownsDataDir;
    private bool _stopped;

    public TestBackEnd(Func<OpsServerOptions, OpsServerOptions>? configure = null, TimeProvider? time = null, string? dataDir = null, string database = "")
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "timberline-ops-test-" + Guid.NewGuid().ToString("N"));
        var options = new OpsServerOptions { Urls = "http://127.0.0.1:0", DataDir = DataDir, UserName = USER_NAME, Password = PASSWORD, Database = database };
        Options = configure?.Invoke(options) ?? options;
        _app = OpsServerApp.Build([], Options, time: time, configure: builder =>
        {
            builder.Logging.ClearProviders();
            builder.Logging.SetMinimumLevel(LogLevel.Debug);
            builder.Logging.AddProvider(Log);
        });
        _app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = OpsServerApp.ListeningAddresses(_app).Single().TrimEnd('/') + "/";
    }

    public OpsServerOptions Options { get; }

    public string DataDir { get; }

    /// <summary>Ends with "/".</summary>
    public string BaseUrl { get; }

    public CapturedLog Log { get; } = new();

    public OpsStore Store => _app.Services.GetRequiredService<OpsStore>();

    public IServiceProvider Services => _app.Services;

    public static AuthenticationHeaderValue Basic(string userName = USER_NAME, string password = PASSWORD) =>
        new("Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes(userName + ":" + password)));

    public HttpRequestMessage Post(string path, string body, bool authorized = true)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, BaseUrl + path.TrimStart('/')) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (authorized)
        {
            request.Headers.Authorization = Basic();
        }

        return request;
    }

    /// <summary>Stops the server and lets go of the database, keeping the data folder to look at.</summary>
    public void Stop()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        _app.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)_app).Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    public void Dispose()
    {
        Stop();
        if (_ownsDataDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
