/*
 * Finds or starts one PostgreSQL server for the test run and gives each caller of NewSchema a
 * schema of its own on it. Find runs once, when _server is first read, and its result is kept even
 * when it is null, so later tests don't search again. Require turns a null into a skipped or
 * failed test. A caller keeps the name it got from NewSchema and passes it to Drop when done.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Timberline.OpsServer.Tests;

/// <summary>
/// A PostgreSQL server for the tests: the one named by TIMBERLINE_TEST_POSTGRES (an Npgsql connection string, set
/// by .ci/run), else a throwaway cluster started here from Debian's package through .ci/postgres on a free loopback
/// port and stopped when the tests end. Without either a test is skipped, unless CI is set: then it fails.
/// </summary>
public static class PostgresServer
{
    public const string VARIABLE = "TIMBERLINE_TEST_POSTGRES";

    /// <summary>
    /// Lazy lets one thread run Find while others wait, so tests in parallel don't start two
    /// clusters.
    /// </summary>
    private static readonly Lazy<string?> _server = new(Find);

    /// <summary>A connection string to a fresh, empty database schema of the server (dropped by <see cref="Drop"/>).</summary>
    public static string NewSchema(out string schema)
    {
        string server = Require();
        // A letter followed by hex digits is a valid identifier without quotes. That matters
        // because the name goes straight into the SQL text, where an identifier can't be a
        // parameter.
        schema = "t_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(server))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            create.ExecuteNonQuery();
        }

        // With this search path, unqualified table names resolve to the new schema, which keeps
        // tests apart on a shared server.
        return new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ConnectionString;
    }

    /// <summary>
    /// Reads the server without Require, so it is meant for a schema that NewSchema has returned.
    /// CASCADE removes the tables in it as well.
    /// </summary>
    public static void Drop(string schema)
    {
        using var connection = new NpgsqlConnection(_server.Value);
        connection.Open();
        using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
        drop.ExecuteNonQuery();
    }

    public static string Require()
    {
        string? server = _server.Value;
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        // Skip.If throws when its condition holds, so the next line meets a null only when CI is
        // set.
        Skip.If(server == null && !ci, $"no PostgreSQL: set {VARIABLE} or install Debian's postgresql; CI=true makes this a failure");
        return server ?? throw new InvalidOperationException($"No PostgreSQL for the tests, and CI is set: set {VARIABLE} or install the package postgresql");
    }

    private static string? Find()
    {
        string? given = Environment.GetEnvironmentVariable(VARIABLE);
        if (!string.IsNullOrEmpty(given))
        {
            return given;
        }

        string? script = Script();
        if (script == null || !Directory.Exists("/usr/lib/postgresql"))
        {
            return null;
        }

        string dir = Directory.CreateTempSubdirectory("timberline-pg-").FullName;
        int port = FreePort();
        if (Run(script, $"start {dir} {port}") != 0)
        {
            return null;
        }

        // Registered only after a successful start, so a server named by the variable is never
        // stopped from here.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            Run(script, $"stop {dir}");
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        };
        return $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres;Pooling=true";
    }

    private static string? Script()
    {
        // Climbs from the test binaries towards the root until a folder contains the script; the
        // root's parent is null, which ends the loop.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, ".ci", "postgres");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static int Run(string script, string arguments)
    {
        using Process process = Process.Start(new ProcessStartInfo("bash", $"{script} {arguments}") { RedirectStandardOutput = true, RedirectStandardError = true })!;
        process.WaitForExit(60_000);
        // A script still running after 60 seconds yields -1, which Find treats like any other
        // failed start.
        return process.HasExited ? process.ExitCode : -1;
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a free port; disposing the listener on return releases it
        // for the cluster.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
