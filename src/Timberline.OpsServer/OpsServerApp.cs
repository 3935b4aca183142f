using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Timberline.OpsServer;

/// <summary>
/// The operator's local back end: the game service's user registration, the feedback endpoint and the remote
/// values document, over a minimal API with its records in SQLite.
/// </summary>
public static class OpsServerApp
{
    public const string USERS_PATH = "/api/users";
    public const string FEEDBACK_PATH = "/api/feedback";
    public const string REMOTE_VALUES_PATH = "/api/remote-values";
    public const int MAX_BODY_BYTES = 64 * 1024;

    /// <summary>
    /// Builds the server. Without <paramref name="options"/> they come from the "Ops" configuration section;
    /// <paramref name="beforeEndpoints"/> lets a test put middleware in front.
    /// </summary>
    public static WebApplication Build(string[] args, OpsServerOptions? options = null, Action<WebApplication>? beforeEndpoints = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        options ??= OpsServerOptions.From(builder.Configuration);
        if (options.UserName.Length == 0 || options.Password.Length == 0)
        {
            throw new InvalidOperationException("Set Ops:UserName and Ops:Password: the registration endpoint needs its credentials.");
        }

        Directory.CreateDirectory(options.DataDir);
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = MAX_BODY_BYTES);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(new OpsStore(options.DatabasePath));
        builder.Services.AddSingleton(new RemoteValuesFile(options.RemoteValuesPath));
        builder.Services.AddSingleton(new BasicCredentials(options.UserName, options.Password));

        WebApplication app = builder.Build();
        WarnAboutOpenAddresses(app, options);
        beforeEndpoints?.Invoke(app);

        app.MapGet("/", () => Results.Text($"Timberline ops server: POST {USERS_PATH}, POST {FEEDBACK_PATH}, GET {REMOTE_VALUES_PATH}\n"));
        app.MapPost(USERS_PATH, RegisterUser);
        app.MapPost(FEEDBACK_PATH, AddFeedback);
        app.MapGet(REMOTE_VALUES_PATH, ServeRemoteValues);
        return app;
    }

    /// <summary>The addresses the started server listens on (with the real port when it was asked for port 0).</summary>
    public static IReadOnlyList<string> ListeningAddresses(WebApplication app) =>
        app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()?.Addresses.ToArray() ?? [];

    private static async Task<IResult> RegisterUser(HttpContext context, BasicCredentials credentials, OpsStore store)
    {
        if (!credentials.Accepts(context.Request.Headers.Authorization))
        {
            context.Response.Headers.WWWAuthenticate = "Basic realm=\"tgs\", charset=\"ISO-8859-1\"";
            return Results.StatusCode(StatusCodes.Status401Unauthorized);
        }

        (string? body, IResult? tooLarge) = await ReadBody(context);
        if (tooLarge != null)
        {
            return tooLarge;
        }

        UserRegistration? registration = UserRegistration.Read(body!);
        if (registration is not { } r)
        {
            return Results.BadRequest("The body is not a JSON object.");
        }

        if (r.Refused)
        {
            return Results.Json(r.RefusalAnswer());
        }

        string userId = store.RegisterDevice(r.DeviceKey, r.ProjectId, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        return Results.Json(UserRegistration.SuccessAnswer(userId));
    }

    private static async Task<IResult> AddFeedback(HttpContext context, OpsStore store)
    {
        (string? body, IResult? tooLarge) = await ReadBody(context);
        if (tooLarge != null)
        {
            return tooLarge;
        }

        if (string.IsNullOrWhiteSpace(body))
        {
            return Results.BadRequest("Empty feedback.");
        }

        store.AddFeedback(body, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        return Results.Json(new { success = true });
    }

    private static IResult ServeRemoteValues(HttpContext context, RemoteValuesFile file, ILoggerFactory loggers)
    {
        if (!file.TryRead(out JsonObject document, out DateTime changedUtc, out string error))
        {
            loggers.CreateLogger("RemoteValues").LogWarning("Cannot serve {Path}: {Error}", file.FilePath, error);
            return Results.Problem("The remote values file cannot be read; see the server's log.", statusCode: StatusCodes.Status500InternalServerError);
        }

        context.Response.Headers.LastModified = changedUtc.ToString("R", CultureInfo.InvariantCulture);
        return Results.Text(document.ToJsonString(), "application/json", Encoding.UTF8);
    }

    private static async Task<(string? Body, IResult? TooLarge)> ReadBody(HttpContext context)
    {
        try
        {
            using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
            return (await reader.ReadToEndAsync(context.RequestAborted), null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Results.StatusCode(StatusCodes.Status413PayloadTooLarge));
        }
    }

    private static void WarnAboutOpenAddresses(WebApplication app, OpsServerOptions options)
    {
        foreach (string url in options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string host = Uri.TryCreate(url.Replace("*", "any", StringComparison.Ordinal).Replace("+", "any", StringComparison.Ordinal), UriKind.Absolute, out Uri? uri) ? uri.Host : url;
            bool loopback = host == "localhost" || (IPAddress.TryParse(host.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip));
            if (!loopback && url.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
            {
                app.Logger.LogWarning("Listening on {Url} beyond this machine over plain http: the game sends Basic credentials only over https or to a loopback address.", url);
            }
        }
    }
}
