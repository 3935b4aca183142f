using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Timberline.OpsServer;

namespace Timberline.Tests.Ops;

/// <summary>A loopback server that answers every request with the given handler and counts them.</summary>
public sealed class ScriptedServer : IDisposable
{
    private readonly WebApplication _app;
    private int _hits;

    public ScriptedServer(RequestDelegate answer)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        _app = builder.Build();
        _app.Run(context =>
        {
            Interlocked.Increment(ref _hits);
            return answer(context);
        });
        _app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = OpsServerApp.ListeningAddresses(_app).Single().TrimEnd('/') + "/";
    }

    public string BaseUrl { get; }

    public int Hits => Volatile.Read(ref _hits);

    public static ScriptedServer Answering(int status, string body = "") => new(async context =>
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(body);
    });

    /// <summary>Answers every request with a redirect to <paramref name="location"/>.</summary>
    public static ScriptedServer Redirecting(int status, string location) => new(context =>
    {
        context.Response.StatusCode = status;
        context.Response.Headers.Location = location;
        return Task.CompletedTask;
    });

    /// <summary>Every redirect status, for the tests that none is followed.</summary>
    public static TheoryData<int> RedirectStatuses => [301, 302, 303, 307, 308];

    /// <summary>Takes the request and never answers (until the client gives up or the server stops).</summary>
    public static ScriptedServer Silent() => new(async context =>
    {
        try
        {
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
        }
    });

    public void Dispose()
    {
        using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        _app.StopAsync(stopping.Token).GetAwaiter().GetResult();
        ((IDisposable)_app).Dispose();
    }
}
