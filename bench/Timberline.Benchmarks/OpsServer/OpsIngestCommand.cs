/*
 * Compares how fast events are stored along three paths, each measured in a temporary directory
 * that is deleted afterwards. Run prepares the bodies, then calls Bare for direct inserts, Served
 * for POSTs to a server in this process, and Collected for games that log through the SDK. Each
 * rate becomes the yardstick of a later one: the first two Served runs are printed as a share of
 * Bare, and Collected as a share of a Served run with batches of 200. Served and Collected count
 * what was reported stored or delivered, not what was sent.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Timberline.Sdk;
using Timberline.Sdk.Analytics;

namespace Timberline.Benchmarks.OpsServer;

/// <summary>
/// <c>ops-ingest [--events N] [--batch B] [--clients C]</c>: event batches posted over loopback to the back end on
/// SQLite, events stored per second, beside a bare program that puts the same lines into a bare SQLite table in
/// the same batches (no HTTP, no JSON reading, no figures kept up to date: the floor of the same disk work); and
/// the same number of events logged through the game's analytics stand-ins and delivered by their collector (the
/// SDK file and the outbox written on the logging thread, gzip batches of 200 sent by the worker), by one
/// installation and by as many as there are clients, beside the plain POSTs of batches of 200.
/// </summary>
public static class OpsIngestCommand
{
    public const string NAME = "ops-ingest";

    /// <summary>
    /// Options are read in pairs of name and whole number. An unknown name prints the usage and
    /// returns 2; a finished run returns 0 whether or not the goal was met.
    /// </summary>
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

        // Whole batches only: 1,000 events in batches of 300 make 3 batches, so 900 events. There
        // must be at least one batch, because the line printed below divides by their number and
        // Served warms up with the first body.
        int batches = events / batch;
        var generator = new OpsEvents(seed: 1);
        DateTime time = OpsEvents.Start;
        // ToList matters here: the query advances the generator and the time, so running it a
        // second time would give other events. The time runs on through all batches, and
        // installations repeat after 2,000 batches.
        List<string> bodies = Enumerable.Range(0, batches).Select(b => generator.Batch("install-" + (b % 2000).ToString(CultureInfo.InvariantCulture), batch, ref time)).ToList();
        // Used only for the size printed below; Served gets the plain bodies and has each one
        // compressed as its request is built, within the timed part.
        List<byte[]> zipped = bodies.Select(OpsEvents.Gzip).ToList();
        Console.WriteLine($"[{NAME}] {batches} batches of {batch} events ({bodies.Sum(b => (long)b.Length) / batches / 1024} KiB each, {zipped.Sum(b => (long)b.Length) / batches / 1024} KiB gzip), {clients} clients");

        // The three runs take the same bodies, so their rates can be divided by each other. Each
        // starts in a new directory, so ids stored by one run are not duplicates in the next.
        double bare = Bare(bodies, batch);
        double plain = Served(bodies, clients, gzip: false);
        double compressed = Served(bodies, clients, gzip: true);
        Console.WriteLine($"[{NAME}] bare SQLite inserts:        {bare,10:N0} events/s");
        Console.WriteLine($"[{NAME}] POST /api/events:           {plain,10:N0} events/s ({plain / bare:P0} of bare)");
        Console.WriteLine($"[{NAME}] POST /api/events with gzip: {compressed,10:N0} events/s ({compressed / bare:P0} of bare)");
        // The slower of the two POST runs decides.
        Console.WriteLine($"[{NAME}] goal >= 20,000 events/s: {(Math.Min(plain, compressed) >= 20_000 ? "met" : "NOT MET")}");

        const int collectorBatch = 200;
        // The same generator goes on, so these ids follow those of the first bodies. With the
        // default 200,000 events this makes 1,000 batches.
        List<string> small = Enumerable.Range(0, events / collectorBatch).Select(b => generator.Batch("install-c" + (b % 2000).ToString(CultureInfo.InvariantCulture), collectorBatch, ref time)).ToList();
        double posted = Served(small, clients, gzip: true);
        (double one, double logOne) = Collected(events, 1);
        (double many, double logMany) = Collected(events, clients);
        Console.WriteLine($"[{NAME}] POST, gzip, batches of {collectorBatch}, {clients} clients: {posted,10:N0} events/s");
        Console.WriteLine($"[{NAME}] collector, 1 installation:          {one,10:N0} events/s ({one / posted:P0} of the POSTs; logging {logOne:F1} µs an event on the game's thread)");
        Console.WriteLine($"[{NAME}] collector, {clients} installations:          {many,10:N0} events/s ({many / posted:P0} of the POSTs; logging {logMany:F1} µs an event)");
        return 0;
    }

    // Events logged through the stand-ins by each installation on a thread of its own, from the first line to the
    // last batch taken by the back end; and the logging alone, per event.
    private static (double EventsPerSecond, double LogMicroseconds) Collected(int events, int installs)
    {
        // One server takes the events of all installations; their data folders, game-0, game-1 and
        // so on, lie in the same temporary directory and go with it.
        string dir = Directory.CreateTempSubdirectory("timberline-ops-collector-").FullName;
        (var app, string baseUrl) = OpsBench.StartInProcess(OpsBench.Options(dir));
        // Filled one by one inside the try, so that the finally block can dispose the hosts
        // already listed if a later one fails to start.
        var hosts = new List<(EngineHost Host, AnalyticsSdk Sdk, EventCollector Collector)>();
        try
        {
            for (int i = 0; i < installs; i++)
            {
                var host = new EngineHost(EngineServices.ForTests());
                AnalyticsSdk sdk = host.Use(new AnalyticsSdk(new AnalyticsSdkOptions { DataFolder = new DataFolder(Path.Combine(dir, "game-" + i.ToString(CultureInfo.InvariantCulture))), MaxFileBytes = 1L << 32, RecordLimit = 1 }));
                EventCollector collector = sdk.StartCollector(new CollectorOptions
                {
                    Url = baseUrl + "api/events",
                    UserName = OpsBench.USER_NAME,
                    Password = OpsBench.PASSWORD,
                    Install = "bench-" + i.ToString(CultureInfo.InvariantCulture),
                    AppVersion = "1.0.2",
                    FlushAge = TimeSpan.FromMilliseconds(100),
                })!;
                hosts.Add((host, sdk, collector));
            }

            // Logging time summed over all installations, in TimeSpan ticks of 100 ns. Divided by
            // the events delivered it gives a mean per event: 4,000,000 ticks are 400,000 µs,
            // which over 200,000 events is 2 µs.
            long logTicks = 0;
            var watch = Stopwatch.StartNew();
            Parallel.ForEach(hosts, new ParallelOptions { MaxDegreeOfParallelism = installs }, game =>
            {
                // What a game sends: a sample a turn, a second apart, and a game over every 80 turns.
                var clock = (ManualClock)game.Host.Clock;
                var logging = Stopwatch.StartNew();
                // Each installation logs an equal whole share: 200,000 events over 8 installations
                // are 25,000 each. A remainder is not logged, which does not distort the rate, as
                // that counts delivered events.
                for (int n = 0; n < events / installs; n++)
                {
                    clock.AdvanceSeconds(1);
                    // Turns count from 0, so the game over falls on n = 79, 159, 239 and so on.
                    // Its score is 790, 1590, 2390, 3190 or 3990, then 790 again, because n is
                    // taken modulo 400.
                    if (n % 80 == 79)
                    {
                        game.Sdk.Analytics.LogEvent("game_over", new AnalyticsParameter("score", (long)(n % 400 * 10)), new AnalyticsParameter("move", 80L), new AnalyticsParameter("streak", 2L), new AnalyticsParameter("preset", "builtin_easy"));
                    }
                    else
                    {
                        game.Sdk.Analytics.LogEvent("Difficult", new AnalyticsParameter("Moves", (long)(n % 80)), new AnalyticsParameter("Rows", 5.5), new AnalyticsParameter("Times", n % 80 * 3.0), new AnalyticsParameter("Preset", "builtin_easy"));
                    }
                }

                // Added before the wait below, so that the time spent on delivery stays out of the
                // logging figure. Interlocked is needed because the installations finish on
                // different threads.
                Interlocked.Add(ref logTicks, logging.Elapsed.Ticks);
                // An exception here leaves Parallel.ForEach inside an AggregateException and no
                // rate is returned; the finally block still cleans up.
                if (!game.Collector.WaitUntilDelivered(TimeSpan.FromMinutes(5)))
                {
                    throw new InvalidOperationException("The collector did not deliver: " + game.Collector.LastProblem);
                }
            });
            double seconds = watch.Elapsed.TotalSeconds;
            long delivered = hosts.Sum(h => h.Collector.Delivered);
            return (delivered / seconds, TimeSpan.FromTicks(logTicks).TotalMicroseconds / delivered);
        }
        finally
        {
            // The hosts go before the server that their collectors post to.
            foreach ((EngineHost host, _, _) in hosts)
            {
                host.Dispose();
            }

            app.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)app).Dispose();
            // Pooled SQLite connections keep database files open after they are closed, which can
            // make deleting the directory fail on some systems; so the server stops first, then
            // the pools are cleared, then the directory goes.
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Returns events stored per second of wall time, with the given number of clients sharing one
    /// HttpClient and one list of bodies.
    /// </summary>
    private static double Served(List<string> bodies, int clients, bool gzip)
    {
        string dir = Directory.CreateTempSubdirectory("timberline-ops-bench-").FullName;
        (var app, string baseUrl) = OpsBench.StartInProcess(OpsBench.Options(dir));
        try
        {
            using var http = new HttpClient();
            // One untimed request takes the start-up costs. Its ids are changed, 0 becoming warm0,
            // so that the first timed batch does not repeat them. The quote at the start of the
            // pattern keeps keys such as step_id and ad_platform_unit_id from matching.
            using (HttpResponseMessage warm = http.Send(OpsBench.Post(baseUrl + "api/events", bodies[0].Replace("\"id\":\"", "\"id\":\"warm", StringComparison.Ordinal), gzip)))
            {
                warm.EnsureSuccessStatusCode();
            }

            // Starts at -1 because Increment returns the new value, so the first client gets body
            // 0. No body is sent twice. Each client stops at its first index past the end: with
            // 400 bodies and 8 clients these are 400 to 407.
            int next = -1;
            long stored = 0;
            var clock = Stopwatch.StartNew();
            Task[] running = Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < bodies.Count)
                {
                    using HttpResponseMessage answer = await http.SendAsync(OpsBench.Post(baseUrl + "api/events", bodies[i], gzip));
                    // A refused batch ends this client with an exception, which Task.WaitAll
                    // throws once the other clients have finished too.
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

    /// <summary>
    /// Inserts as many rows per transaction as a body has events. The rows are slices of at most
    /// 220 characters, the slice of event i starting at character i * 10 and wrapping at the body's
    /// end; they stand in for lines in size only and are not whole JSON.
    /// </summary>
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
                // Microsoft.Data.Sqlite refuses to execute a command without the transaction while
                // one is open on its connection.
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO events (id, line) VALUES ($id, $line) ON CONFLICT (id) DO NOTHING";
                SqliteParameter id = insert.Parameters.Add("$id", SqliteType.Text);
                SqliteParameter line = insert.Parameters.Add("$line", SqliteType.Text);
                // Compiled once per batch; the loop only changes the two parameter values.
                insert.Prepare();
                foreach ((string i, string l) in batchRows)
                {
                    id.Value = i;
                    line.Value = l;
                    insert.ExecuteNonQuery();
                }

                // One commit per batch keeps the disk work comparable with a posted batch. Without
                // the transaction SQLite would commit after each insert, and the floor would come
                // out far too low.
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
