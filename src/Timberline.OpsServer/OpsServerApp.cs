using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.Extensions.Options;
using Timberline.OpsServer.Api;
using Timberline.OpsServer.Console;
using Timberline.OpsServer.Daily;
using Timberline.OpsServer.Hosting;
using Timberline.OpsServer.RemoteValues;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer;

/// <summary>
/// The operator's back end: the game's endpoints (registration, feedback, remote values, event batches) over a
/// minimal API, every request rate-limited and logged in one line, the records in the store.
/// </summary>
public static class OpsServerApp
{
    public const string USERS_PATH = UsersEndpoint.PATH;
    public const string FEEDBACK_PATH = FeedbackEndpoint.PATH;
    public const string REMOTE_VALUES_PATH = RemoteValuesEndpoint.PATH;
    public const string EVENTS_PATH = EventsEndpoint.PATH;

    /// <summary>The cap of a registration or feedback body that the server accepts at all.</summary>
    public const int MAX_BODY_BYTES = UsersEndpoint.MAX_BODY_BYTES;

    /// <summary>
    /// Builds the server. Without <paramref name="options"/> they come from the "Ops" configuration section;
    /// <paramref name="beforeEndpoints"/> lets a test put middleware in front, <paramref name="configure"/> add
    /// services or log providers.
    /// </summary>
    public static WebApplication Build(
        string[] args,
        OpsServerOptions? options = null,
        Action<WebApplication>? beforeEndpoints = null,
        TimeProvider? time = null,
        Action<WebApplicationBuilder>? configure = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,

            // The console's pages are found in this assembly also when a test host or a benchmark starts the server.
            ApplicationName = typeof(OpsServerApp).Assembly.GetName().Name,
        });
        options ??= OpsServerOptions.From(builder.Configuration);
        if (options.FindStartProblem() is string problem)
        {
            throw new StartRefusedException(problem);
        }

        // The folder holds the players' feedback and the keys of the console's sessions: its owner's alone.
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(options.DataDir);
        }
        else
        {
            Directory.CreateDirectory(options.DataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = EventsEndpoint.MAX_BODY_BYTES + 1;
            kestrel.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
        });
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(time ?? TimeProvider.System);
        builder.Services.AddSingleton(services => OpsStoreFactory.Open(options, services.GetRequiredService<ILoggerFactory>().CreateLogger("Store")));
        builder.Services.AddSingleton<RemoteValuesService>();
        builder.Services.AddSingleton<DailyChallenges>();
        builder.Services.AddSingleton(new BasicCredentials(options.UserName, options.Password));
        builder.Services.AddSingleton(services => new LoginThrottle(options.FailedLoginsBeforeBackOff, services.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton<GameAuthorization>();
        builder.Services.AddProblemDetails();
        builder.Services.AddOpsRateLimits(options);
        AddConsole(builder.Services);
        configure?.Invoke(builder);

        WebApplication app = builder.Build();
        app.Services.GetRequiredService<OpsStore>();
        app.Services.GetRequiredService<DailyChallenges>();
        app.Logger.LogInformation("Password from {Source}; store {Engine}; listening on {Urls}", options.PasswordSource, app.Services.GetRequiredService<OpsStore>().Engine, options.Urls);
        WarnAboutPlainHttp(app, options);

        app.UseMiddleware<RequestLog>();
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            StatusCodeSelector = e => e is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status500InternalServerError,
        });
        app.UseStatusCodePages();
        app.UseMiddleware<ConsoleHeaders>();
        app.UseRateLimiter();
        beforeEndpoints?.Invoke(app);
        app.UseAuthentication();
        app.UseAuthorization();

        app.MapGet("/console.css", ConsoleStyle);
        app.MapRazorPages();
        UsersEndpoint.Map(app);
        FeedbackEndpoint.Map(app);
        RemoteValuesEndpoint.Map(app);
        EventsEndpoint.Map(app);
        DailyEndpoints.Map(app);
        return app;
    }

    /// <summary>The addresses the started server listens on (with the real port when it was asked for port 0).</summary>
    public static IReadOnlyList<string> ListeningAddresses(WebApplication app) =>
        app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()?.Addresses.ToArray() ?? [];

    private static void AddConsole(IServiceCollection services)
    {
        services.AddRouting(routing => routing.LowercaseUrls = true);
        services.AddRazorPages(pages =>
        {
            pages.Conventions.AuthorizeFolder("/");
            pages.Conventions.AllowAnonymousToPage("/Login");
        });
        services.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme).AddCookie(cookie =>
        {
            cookie.LoginPath = "/login";
            cookie.LogoutPath = "/logout";
            cookie.AccessDeniedPath = "/login";
            cookie.Cookie.Name = "timberline_ops";
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Strict;
            cookie.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            cookie.ExpireTimeSpan = TimeSpan.FromHours(8);
            cookie.SlidingExpiration = true;
        });
        services.AddAuthorization();
        services.AddAntiforgery(antiforgery =>
        {
            antiforgery.Cookie.Name = "timberline_ops_form";
            antiforgery.Cookie.SameSite = SameSiteMode.Strict;
        });

        // The cookie keys live in the store, so that every instance over one database reads every cookie.
        services.AddDataProtection().SetApplicationName("timberline-ops");
        services.AddSingleton<IConfigureOptions<KeyManagementOptions>>(provider => new ConfigureOptions<KeyManagementOptions>(keys =>
            keys.XmlRepository = new StoreXmlRepository(provider.GetRequiredService<OpsStore>())));
    }

    private static IResult ConsoleStyle()
    {
        using Stream stream = typeof(OpsServerApp).Assembly.GetManifestResourceStream("Timberline.OpsServer.Console.console.css")!;
        using var reader = new StreamReader(stream);
        return Results.Text(reader.ReadToEnd(), "text/css");
    }

    private static void WarnAboutPlainHttp(WebApplication app, OpsServerOptions options)
    {
        foreach (string url in ListenAddresses.Split(options.Urls))
        {
            if (!ListenAddresses.IsLoopback(url) && url.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
            {
                app.Logger.LogWarning("Listening on {Url} beyond this machine over plain http: the game sends Basic credentials only over https or to a loopback address.", url);
            }
        }
    }
}
