/*
 * Puts a mixed load on server processes and prints throughput and latency for each set-up. Run
 * obtains a PostgreSQL server if none was named, then for each row of the table calls
 * FreshDatabase where needed and Measure. Measure starts the instances, has DailyGames play one
 * game per client, and only then starts the clock and the client tasks, which share counters
 * changed through Interlocked. Clean-up sits in finally blocks: Measure kills its processes and
 * deletes their directories, and Run stops the cluster if it started one.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Npgsql;

namespace Timberline.Benchmarks.OpsServer;

/// <summary>
/// <c>ops-load [--clients C] [--seconds S] [--batch B] [--postgres CONNECTION]</c>: C simulated games register,
/// send feedback, deliver event batches and submit daily games for S seconds against the back end as separate
/// processes: SQLite with one instance, then PostgreSQL with 1, 2 and 4 instances over one database (a throwaway
/// cluster from Debian's package unless one is named), clients spread evenly over the instances. Every tenth request
/// registers a new installation and the next submits a game of the day's challenge for it (played before the clock
/// starts, so the clients spend no time playing), which the back end replays. Reports requests/s, events/s, verified
/// daily games/s and the p50/p99 latency side by side. Clients, instances and the database share this machine's
/// cores, so the table shows where the one machine saturates, not what separate machines would reach.
/// </summary>
public static class OpsLoadCommand
{
    public const string NAME = "ops-load";

    public static int Run(string[] args)
    {
        int clients = 32;
        int seconds = 10;
        int batch = 200;
        string postgres = string.Empty;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--clients":
                    clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--seconds":
                    seconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--batch":
                    batch = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--postgres":
                    postgres = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option \"{args[i]}\". Usage: {NAME} [--clients C] [--seconds S] [--batch B] [--postgres CONNECTION]");
                    return 2;
            }
        }

        // Stays null when a server was named on the command line, so that the finally block stops
        // and deletes only a cluster started by this run.
        string? cluster = null;
        if (postgres.Length == 0)
        {
            (postgres, cluster) = StartCluster();
        }

        try
        {
            var rows = new List<string> { $"{"back end",-20} {"requests/s",11} {"events/s",10} {"daily/s",8} {"p50 ms",8} {"p99 ms",8} {"errors",7}" };
            foreach ((string name, int instances, bool onPostgres) in new[] { ("SQLite x1", 1, false), ("PostgreSQL x1", 1, true), ("PostgreSQL x2", 2, true), ("PostgreSQL x4", 4, true) })
            {
                // Gives load_1, load_2 and load_4, so that rows stored in one round do not slow
                // down the next.
                string database = onPostgres ? FreshDatabase(postgres, "load_" + instances.ToString(CultureInfo.InvariantCulture)) : string.Empty;
                Result r = Measure(instances, database, clients, seconds, batch);
                // Rates divide by the measured time, not by the seconds asked for, because
                // requests under way at the end are still waited for.
                string row = $"{name,-20} {r.Requests / r.Seconds,11:N0} {r.Events / r.Seconds,10:N0} {r.DailyGames / r.Seconds,8:N0} {r.P50,8:F1} {r.P99,8:F1} {r.Errors,7}";
                Console.WriteLine($"[{NAME}] {row}");
                rows.Add(row);
            }

            Console.WriteLine();
            Console.WriteLine($"{clients} clients, {seconds} s each, batches of {batch} events (gzip), a feedback message and a daily game (a new installation registered, then its game) in every 10 requests, on {Environment.ProcessorCount} cores:");
            rows.ForEach(Console.WriteLine);
            return 0;
        }
        finally
        {
            if (cluster != null)
            {
                // The server has to stop before its data directory is deleted under it.
                Script("stop " + cluster);
                Directory.Delete(cluster, recursive: true);
            }
        }
    }

    private static Result Measure(int instances, string database, int clients, int seconds, int batchSize)
    {
        var dirs = new List<string>();
        var processes = new List<Process>();
        try
        {
            var urls = new List<string>();
            for (int i = 0; i < instances; i++)
            {
                string dir = Directory.CreateTempSubdirectory("timberline-ops-load-").FullName;
                // Listed before the process starts, so that the directory is deleted even if the
                // start fails.
                dirs.Add(dir);
                int port = OpsBench.FreePort();
                processes.Add(OpsBench.StartProcess(dir, database, port));
                urls.Add($"http://127.0.0.1:{port}/");
            }

            var latencies = new ConcurrentBag<double>();
            long requests = 0;
            long events = 0;
            long dailyGames = 0;
            long errors = 0;
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            // Must come before the clock starts, as playing the games takes processor time. The
            // challenge is fetched from the first instance only.
            string[] games = DailyGames(http, urls[0], clients);
            var clock = Stopwatch.StartNew();
            TimeSpan end = TimeSpan.FromSeconds(seconds);
            Task[] running = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
            {
                // With 32 clients and 4 instances, each instance gets 8 clients.
                string url = urls[c % urls.Count];
                var generator = new OpsEvents(seed: c);
                // Also the prefix of this client's event ids. It is needed because each client's
                // generator counts from 0; the Guid keeps the ids apart from those of other
                // clients and earlier runs.
                string install = $"load-{c}-{Guid.NewGuid():N}";
                DateTime time = OpsEvents.Start;
                string? player = null;
                for (int n = 0; clock.Elapsed < end; n++)
                {
                    // The order of the tests sets the mix. Request 0 registers, 1 to 4 send
                    // events, 5 registers, 6 submits the game for the player from 5, 7 to 9 send
                    // events and 10 sends feedback; from then on each ten holds one feedback, one
                    // registration, one game and seven batches. If a registration fails, player
                    // stays null and the next request is an event batch instead.
                    HttpRequestMessage request = n == 0 || n % 10 == 5
                        ? OpsBench.Post(url + "api/users", $"{{\"m_platform\":2,\"project_id\":\"TGS\",\"android_advertising_id\":\"{install}-{n}\"}}")
                        : player != null
                            ? OpsBench.Post(url + "api/daily/scores", games[c].Replace("\"user\":\"\"", $"\"user\":\"{player}\"", StringComparison.Ordinal))
                            : n % 10 == 0
                                ? OpsBench.Post(url + "api/feedback", $"{{\"email\":\"\",\"message\":\"load {n}\",\"version\":\"1.0.2\",\"date\":\"\"}}")
                                : OpsBench.Post(url + "api/events", generator.Batch(install, batchSize, ref time, install + "-"), gzip: true);
                    string path = request.RequestUri!.AbsolutePath;
                    // Cleared once the request is built, so that a registered player submits one
                    // game; only a registration's answer below sets it again.
                    player = null;
                    var started = Stopwatch.GetTimestamp();
                    try
                    {
                        using (request)
                        using (HttpResponseMessage answer = await http.SendAsync(request))
                        {
                            string text = await answer.Content.ReadAsStringAsync();
                            // Taken after the whole body has been read. Refused requests count
                            // here and in requests as well as in errors.
                            latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                            Interlocked.Increment(ref requests);
                            if (!answer.IsSuccessStatusCode)
                            {
                                Interlocked.Increment(ref errors);
                                continue;
                            }

                            using JsonDocument result = JsonDocument.Parse(text);
                            switch (path)
                            {
                                case "/api/events":
                                    Interlocked.Add(ref events, result.RootElement.GetProperty("stored").GetInt32());
                                    break;
                                // The registration at n = 0 does not set player, so no game
                                // follows it; without the condition request 1 would submit one.
                                case "/api/users" when n > 0:
                                    player = result.RootElement.GetProperty("result").GetProperty("tessra_id").GetString();
                                    break;
                                // An accepted answer whose game was not verified adds to requests
                                // but not to the daily games.
                                case "/api/daily/scores" when result.RootElement.GetProperty("verified").GetBoolean():
                                    Interlocked.Increment(ref dailyGames);
                                    break;
                            }
                        }
                    }
                    catch (HttpRequestException)
                    {
                        // No answer arrived, so this adds to errors but not to requests or
                        // latencies. Other exceptions end the client's task and come out of
                        // Task.WaitAll.
                        Interlocked.Increment(ref errors);
                    }
                }
            })).ToArray();
            Task.WaitAll(running);
            double elapsed = clock.Elapsed.TotalSeconds;
            // Sorted ascending, as percentiles are read by position; the bag itself has no useful
            // order.
            List<double> sorted = latencies.Order().ToList();
            return new Result(requests, events, dailyGames, errors, elapsed, OpsBench.Percentile(sorted, 0.5), OpsBench.Percentile(sorted, 0.99));
        }
        finally
        {
            // Waiting for each exit matters: a process still running could hold or write files in
            // the directories deleted below.
            foreach (Process p in processes)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                p.Dispose();
            }

            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            dirs.ForEach(d => Directory.Delete(d, recursive: true));
        }
    }

    /// <summary>
    /// Drops and recreates the database, so on a server named with --postgres any existing one of
    /// that name is lost. The name goes straight into the SQL because identifiers cannot be
    /// parameters; callers must pass a plain name. The result is the server's connection string
    /// pointed at the new database.
    /// </summary>
    private static string FreshDatabase(string server, string name)
    {
        using (var connection = new NpgsqlConnection(server))
        {
            connection.Open();
            // PostgreSQL refuses both statements inside a transaction block, so each runs as a
            // command of its own.
            using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name}", connection);
            drop.ExecuteNonQuery();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            create.ExecuteNonQuery();
        }

        return new NpgsqlConnectionStringBuilder(server) { Database = name, MaxPoolSize = 50 }.ConnectionString;
    }

    /// <summary>
    /// On success the caller owns the cluster and must stop it and delete the directory returned.
    /// </summary>
    private static (string Server, string Dir) StartCluster()
    {
        string dir = Directory.CreateTempSubdirectory("timberline-ops-pg-").FullName;
        int port = OpsBench.FreePort();
        if (Script($"start {dir} {port}") != 0)
        {
            throw new InvalidOperationException("Could not start a PostgreSQL cluster (.ci/postgres; Debian: apt-get install -y postgresql); or give --postgres");
        }

        return ($"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres", dir);
    }

    /// <summary>
    /// Looks for .ci/postgres in the program's directory and then in each parent up to the root,
    /// and otherwise tries the path relative to the current directory. The arguments are one string
    /// split at spaces, so a directory passed in must not contain any. It blocks until the script
    /// ends; StartCluster takes any exit code but 0 as failure.
    /// </summary>
    private static int Script(string arguments)
    {
        string? script = null;
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null && script == null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, ".ci", "postgres");
            script = File.Exists(candidate) ? candidate : null;
        }

        using Process process = Process.Start("bash", $"{script ?? ".ci/postgres"} {arguments}");
        process.WaitForExit();
        return process.ExitCode;
    }

    // One game of the day's challenge per client, by the built-in player to its end, as bodies with the user left empty.
    private static string[] DailyGames(HttpClient http, string url, int clients)
    {
        using JsonDocument day = JsonDocument.Parse(http.GetStringAsync(url + "api/daily").GetAwaiter().GetResult());
        string date = day.RootElement.GetProperty("date").GetString()!;
        GameConfigs rules = GameConfigsReader.Read(day.RootElement.GetProperty("game_config").GetString());
        int seed = day.RootElement.GetProperty("seed").GetInt32();
        // AsOrdered keeps game c at index c, where client c looks it up.
        return Enumerable.Range(0, clients).AsParallel().AsOrdered().Select(c =>
        {
            // Each client's player leaves a different column now and then, so the games differ.
            var random = new RandomSource(c);
            // Uses the day's seed, because the back end replays the moves from the same challenge.
            // The client's own random source only picks columns; drawing those from this one would
            // change the game.
            var game = new TurnRules(rules, new RandomSource(seed));
            game.NewGame();
            var moves = new List<object>();
            while (!game.IsOver)
            {
                int column = random.Range(0, 10) == 0 ? random.Range(0, game.Board.BOARD_SIZE) : AutoPlayer.ChooseColumn(game);
                // Noted before the move is played, since turn is CurrentTurn + 1 as it stands
                // ahead of InsertCell.
                moves.Add(new { column, turn = game.CurrentTurn + 1 });
                game.InsertCell(column);
            }

            // Measure fills in the player by replacing the exact text "user":"", so this must stay
            // compact JSON with that property name; indented output would not match.
            return JsonSerializer.Serialize(new { date, user = string.Empty, name = "Load " + c, score = game.Score, moves });
        }).ToArray();
    }

    /// <summary>
    /// Requests counts answers received, Seconds is the measured time, and P50 and P99 are in
    /// milliseconds.
    /// </summary>
    private sealed record Result(long Requests, long Events, long DailyGames, long Errors, double Seconds, double P50, double P99);
}
