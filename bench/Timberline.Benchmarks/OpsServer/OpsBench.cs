/*
 * Hosts the back end for benchmark commands and supplies the HTTP clients that talk to it.
 * WithServer is the in-process path: it builds options over a temporary folder, starts the app on
 * a port the system picks, passes the app and its base address to the work, then tears everything
 * down. StartProcess instead launches a separate dotnet process on a given port and returns once
 * it answers. Both take the same user name and password, which Post and SignedIn then present.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Timberline.OpsServer;

namespace Timberline.Benchmarks.OpsServer;

/// <summary>What the back end's benchmark commands share: a server in this process or in another, and its clients.</summary>
public static partial class OpsBench
{
    public const string USER_NAME = "timberline";
    public const string PASSWORD = "bench-operator-password";

    /// <summary>
    /// Port 0 lets the system choose a free port, so the real address is known only after the
    /// start, from ListeningAddresses.
    /// </summary>
    public static OpsServerOptions Options(string dataDir, string database = "") => new()
    {
        Urls = "http://127.0.0.1:0",
        DataDir = dataDir,
        Database = database,
        UserName = USER_NAME,
        Password = PASSWORD,

        // Every client of a benchmark comes from 127.0.0.1: the per-address limits would measure themselves.
        RequestsPerMinute = 600_000_000,
        RequestBurst = 10_000_000,
        MaxFeedbackPerClientPerDay = int.MaxValue,
        DailySubmissionsPerMinute = 600_000_000,
        DailySubmissionBurst = 10_000_000,
    };

    /// <summary>A started server in this process, its log off, and its base address ("http://127.0.0.1:port/").</summary>
    public static (WebApplication App, string BaseUrl) StartInProcess(OpsServerOptions options)
    {
        WebApplication app = OpsServerApp.Build([], options, configure: builder => builder.Logging.ClearProviders());
        app.StartAsync().GetAwaiter().GetResult();
        return (app, OpsServerApp.ListeningAddresses(app).Single().TrimEnd('/') + "/");
    }

    /// <summary>
    /// Runs <paramref name="work"/> against a server in this process over a data folder of its own (and the
    /// PostgreSQL named, if one is), stopped and removed afterwards.
    /// </summary>
    public static T WithServer<T>(string database, Func<WebApplication, string, T> work)
    {
        // A new folder for each call keeps one run's files from reaching the next; a named
        // database is not removed with it.
        string dir = Directory.CreateTempSubdirectory("timberline-ops-bench-").FullName;
        (var app, string baseUrl) = StartInProcess(Options(dir, database));
        try
        {
            return work(app, baseUrl);
        }
        finally
        {
            // The order matters: the server stops first, then the pooled SQLite connections are
            // closed, because a pooled connection keeps its file open and Windows refuses to
            // delete an open file. Being in the finally, this also runs when the work throws.
            app.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)app).Dispose();
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A command's "--name value" pairs; null, with the usage told, when a name is not one of <paramref name="names"/>.</summary>
    public static Dictionary<string, string>? Arguments(string[] args, string usage, params string[] names)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Steps over name and value together; a name given twice keeps its last value.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (!names.Contains(args[i], StringComparer.Ordinal))
            {
                Console.Error.WriteLine($"Unknown option \"{args[i]}\". Usage: {usage}");
                return null;
            }

            values[args[i]] = args[i + 1];
        }

        return values;
    }

    /// <summary>
    /// The fallback serves only an absent name; a value that is not an integer throws from
    /// int.Parse.
    /// </summary>
    public static int Number(Dictionary<string, string> arguments, string name, int fallback) =>
        arguments.TryGetValue(name, out string? value) ? int.Parse(value, CultureInfo.InvariantCulture) : fallback;

    /// <summary>The server as its own process on <paramref name="port"/>, as an operator runs it.</summary>
    public static Process StartProcess(string dataDir, string database, int port)
    {
        // The server's dll is expected beside the running benchmark's own binaries.
        string dll = Path.Combine(AppContext.BaseDirectory, "Timberline.OpsServer.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                dll, $"--Ops:Urls=http://127.0.0.1:{port}", $"--Ops:DataDir={dataDir}", $"--Ops:UserName={USER_NAME}",
                "--Ops:RequestsPerMinute=600000000", "--Ops:RequestBurst=10000000", $"--Ops:MaxFeedbackPerClientPerDay={int.MaxValue}",
                "--Ops:DailySubmissionsPerMinute=600000000", "--Ops:DailySubmissionBurst=10000000",
                "--Logging:LogLevel:Default=Warning",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // A double underscore in an environment name stands for the colon of a configuration key,
        // so this sets Ops:Password without putting it among the arguments.
        start.Environment["Ops__Password"] = PASSWORD;
        if (database.Length > 0)
        {
            start.Environment["Ops__Database"] = database;
        }

        Process process = Process.Start(start)!;
        // The output is discarded but must still be read: a full pipe would block the server on
        // its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data != null)
            {
                Console.Error.WriteLine($"[instance {port}] {e.Data}");
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient();
        // Up to 300 tries with 100 ms between them, so about 30 s when connections are refused at
        // once. A refused connection or an unsuccessful status means not ready yet.
        for (int i = 0; i < 300; i++)
        {
            try
            {
                using HttpResponseMessage answer = http.GetAsync($"http://127.0.0.1:{port}/api/remote-values").GetAwaiter().GetResult();
                if (answer.IsSuccessStatusCode)
                {
                    return process;
                }
            }
            catch (HttpRequestException)
            {
            }

            Thread.Sleep(100);
        }

        // Without this a failed start would leave the child process running.
        process.Kill(entireProcessTree: true);
        throw new InvalidOperationException($"The instance on port {port} did not start.");
    }

    public static int FreePort()
    {
        // Port 0 makes the system assign a free port; disposing the listener on return releases it
        // for the caller.
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public static HttpRequestMessage Post(string url, string body, bool gzip = false)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url);
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes(USER_NAME + ":" + PASSWORD)));
        if (gzip)
        {
            request.Content = new ByteArrayContent(OpsEvents.Gzip(body));
            request.Content.Headers.ContentEncoding.Add("gzip");
        }
        else
        {
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        }

        // ByteArrayContent sets no content type by itself, so it is declared here for both forms
        // of the body.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return request;
    }

    /// <summary>A client signed in to the console (cookies kept, no redirects followed).</summary>
    public static HttpClient SignedIn(string baseUrl)
    {
        var handler = new HttpClientHandler { AllowAutoRedirect = false, CookieContainer = new CookieContainer() };
        var http = new HttpClient(handler);
        // This request also puts the login page's cookies in the container, and the form post
        // below sends them back with the token.
        string html = http.GetStringAsync(baseUrl + "login").GetAwaiter().GetResult();
        string token = WebUtility.HtmlDecode(TokenField().Match(html).Groups[1].Value);
        using HttpResponseMessage answer = http.PostAsync(baseUrl + "login", new FormUrlEncodedContent([new("password", PASSWORD), new("__RequestVerificationToken", token)])).GetAwaiter().GetResult();
        // Redirects are not followed, so a successful sign-in shows as the 302 itself; any other
        // status throws.
        return answer.StatusCode == HttpStatusCode.Redirect ? http : throw new InvalidOperationException("Sign-in answered " + answer.StatusCode);
    }

    /// <summary>
    /// Nearest rank, on a list already sorted ascending: for 10 values and p = 0.5, ceil(5) - 1 =
    /// 4, the fifth smallest. The clamp turns p = 0, which gives -1, into the first index; an empty
    /// list gives 0.
    /// </summary>
    public static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>
    /// Matches only when the attributes stand in exactly this order: name, type, value.
    /// </summary>
    [GeneratedRegex("name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();
}
