using System.Diagnostics;

namespace Timberline.OpsServer.Hosting;

/// <summary>
/// One log line per request: method, path, status and time. Never the query, the body or any header, so no
/// credential, search text or message reaches the log.
/// </summary>
public sealed partial class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    private const int MAX_PATH_CHARS = 120;

    public async Task InvokeAsync(HttpContext context)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            string path = context.Request.Path.Value ?? string.Empty;
            if (path.Length > MAX_PATH_CHARS)
            {
                path = path[..MAX_PATH_CHARS] + "…";
            }

            Logged(logger, context.Request.Method, path, context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} {Status} {Milliseconds:0.0} ms")]
    private static partial void Logged(ILogger logger, string method, string path, int status, double milliseconds);
}
