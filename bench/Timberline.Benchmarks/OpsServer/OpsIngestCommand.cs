using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Timberline.Benchmarks.OpsServer;

/// <summary>
/// <c>ops-ingest [--events N] [--batch B] [--clients C]</c>: event batches posted over loopback to the back end on
/// SQLite, events stored per second, beside a bare program that puts the same lines into a bare SQLite table in
/// the same batches (no HTTP, no JSON reading, no figures kept up to date: the floor of the same disk work).
/// </summary>
public static class OpsIngestCommand
{
    public const string NAME = "ops-ingest";

    public static int Run(string[] args)
    {
        int events = 200_000;
        int batch = 500;
        int clients = 8;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            int value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--events":
                    events = value;
                    break;
                case "--batch":
                    batch = value;
                    break;
                case "--clients":
                    clients = value;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option \"{args[i]}\". Usage: {NAME} [--events N] [--batch B] [--clients C]");
                    return 2;
            }
        }

        int batches = events / batch;
        var generator = new OpsEvents(seed: 1);
        DateTime time = OpsEvents.Start;
        List<string> bodies = Enumerable.Range(0, batches).Select(b => generator.Batch("install-" + (b % 2000).ToString(CultureInfo.InvariantCulture), batch, ref time)).ToList();
        List<byte[]> zipped = bodies.Select(OpsEvents.Gzip).ToList();
        Console.WriteLine($"[{NAME}] {batches} batches of {batch} events ({bodies.Sum(b => (long)b.Length) / batches / 1024} KiB each, {zipped.Sum(b => (long)b.Length) / batches / 1024} KiB gzip), {clients} clients");

        double bare = Bare(bodies, batch);
        double plain = Served(bodies, clients, gzip: false);
        double compressed = Served(bodies, clients, gzip: true);
        Console.WriteLine($"[{NAME}] bare SQLite inserts:        {bare,10:N0} events/s");
        Console.WriteLine($"[{NAME}] POST /api/events:           {plain,10:N0} events/s ({plain / bare:P0} of bare)");
        Console.WriteLine($"[{NAME}] POST /api/events with gzip: {compressed,10:N0} events/s ({compressed / bare:P0} of bare)");
        Console.WriteLine($"[{NAME}] goal >= 20,000 events/s: {(Math.Min(plain, compressed) >= 20_000 ? "met" : "NOT MET")}");
        return 0;
    }

    private static double Served(List<string> bodies, int clients, bool gzip)
    {
        string dir = Directory.CreateTempSubdirectory("timberline-ops-bench-").FullName;
        (var app, string baseUrl) = OpsBench.StartInProcess(OpsBench.Options(dir));
        try
        {
            using var http = new HttpClient();
            using (HttpResponseMessage warm = http.Send(OpsBench.Post(baseUrl + "api/events", bodies[0].Replace("\"id\":\"", "\"id\":\"warm", StringComparison.Ordinal), gzip)))
            {
                warm.EnsureSuccessStatusCode();
            }

            int next = -1;
            long stored = 0;
            var clock = Stopwatch.StartNew();
            Task[] running = Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < bodies.Count)
                {
                    using HttpResponseMessage answer = await http.SendAsync(OpsBench.Post(baseUrl + "api/events", bodies[i], gzip));
                    answer.EnsureSuccessStatusCode();
                    using JsonDocument result = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
                    Interlocked.Add(ref stored, result.RootElement.GetProperty("stored").GetInt32());
                }
            })).ToArray();
            Task.WaitAll(running);
            return stored / clock.Elapsed.TotalSeconds;
        }
        finally
        {
            app.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)app).Dispose();
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double Bare(List<string> bodies, int batch)
    {
        string dir = Directory.CreateTempSubdirectory("timberline-ops-bare-").FullName;
        try
        {
            using var connection = new SqliteConnection("Data Source=" + Path.Combine(dir, "bare.db"));
            connection.Open();
            using (SqliteCommand setup = connection.CreateCommand())
            {
                setup.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; CREATE TABLE events (id TEXT PRIMARY KEY, line TEXT NOT NULL);";
                setup.ExecuteNonQuery();
            }

            // The same lines, cut out of the bodies beforehand, so that only the inserts are timed.
            List<List<(string Id, string Line)>> rows = bodies.Select((b, n) => Enumerable.Range(0, batch).Select(i => ($"{n}-{i}", b.Substring(i * 10 % b.Length, Math.Min(220, b.Length - (i * 10 % b.Length))))).ToList()).ToList();
            var clock = Stopwatch.StartNew();
            foreach (List<(string Id, string Line)> batchRows in rows)
            {
                using SqliteTransaction transaction = connection.BeginTransaction();
                using SqliteCommand insert = connection.CreateCommand();
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO events (id, line) VALUES ($id, $line) ON CONFLICT (id) DO NOTHING";
                SqliteParameter id = insert.Parameters.Add("$id", SqliteType.Text);
                SqliteParameter line = insert.Parameters.Add("$line", SqliteType.Text);
                insert.Prepare();
                foreach ((string i, string l) in batchRows)
                {
                    id.Value = i;
                    line.Value = l;
                    insert.ExecuteNonQuery();
                }

                transaction.Commit();
            }

            return rows.Sum(r => r.Count) / clock.Elapsed.TotalSeconds;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }
}
