using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Timberline.OpsServer.Api;
using Timberline.OpsServer.Hosting;
using Timberline.OpsServer.Store;

namespace Timberline.Benchmarks.OpsServer;

/// <summary>
/// <c>ops-pages [--events N] [--database CONNECTION]</c>: every console page's answer time over loopback with N
/// stored events (1 million by default) from 5,000 installations over 90 days, the range the whole 90 days, on
/// SQLite or the PostgreSQL named. The median and the slowest of 10 requests after 2 to warm up; the goal is
/// under 200 ms. (Filling the store goes straight through the store's batch path, not over HTTP; a PostgreSQL
/// database filled by an earlier run is measured as it is, so that a change can be measured on the same data.)
/// </summary>
public static class OpsPagesCommand
{
    public const string NAME = "ops-pages";
    private const int INSTALLS = 5_000;
    private const int DAYS = 90;

    public static int Run(string[] args)
    {
        if (OpsBench.Arguments(args, $"{NAME} [--events N] [--database CONNECTION]", "--events", "--database") is not { } arguments)
        {
            return 2;
        }

        int events = OpsBench.Number(arguments, "--events", 1_000_000);
        return OpsBench.WithServer(arguments.GetValueOrDefault("--database", string.Empty), (app, baseUrl) =>
        {
            OpsStore store = app.Services.GetRequiredService<OpsStore>();
            if (store.EventCount() >= events)
            {
                Console.WriteLine($"[{NAME}] {store.EventCount():N0} events on {store.Engine} already: the database is filled from an earlier run");
            }
            else
            {
                var fill = Stopwatch.StartNew();
                Fill(store, events);
                Console.WriteLine($"[{NAME}] {store.EventCount():N0} events stored on {store.Engine} in {fill.Elapsed.TotalSeconds:F0} s");
                for (int i = 0; i < 300; i++)
                {
                    store.AddFeedback(new PlayerFeedback("player" + i + "@example.org", "Message number " + i, "1.0.2", string.Empty, "{}"), "client-" + i, (long)(OpsEvents.Start - DateTime.UnixEpoch).TotalSeconds + i, 100);
                }
            }

            long first = (long)(OpsEvents.Start - DateTime.UnixEpoch).TotalDays;
            foreach ((string name, Action query) in new (string, Action)[]
            {
                ("overview", () => store.Overview(first, first + DAYS - 1)),
                ("game", () => store.Game(first, first + DAYS - 1)),
                ("tutorial", () => store.Tutorial(first, first + DAYS - 1)),
                ("adverts", () => store.Adverts(first, first + DAYS - 1)),
            })
            {
                query();
                var clock = Stopwatch.StartNew();
                query();
                Console.WriteLine($"[{NAME}] the store's {name} figures alone: {clock.Elapsed.TotalMilliseconds:F1} ms");
            }

            using HttpClient http = OpsBench.SignedIn(baseUrl);
            string range = $"?from={OpsEvents.Start:yyyy-MM-dd}&to={OpsEvents.Start.AddDays(DAYS - 1):yyyy-MM-dd}";
            bool met = true;
            foreach (string page in new[] { "/", "/game", "/tutorial", "/adverts", "/feedback", "/feedback?q=number+2", "/players", "/players?sort=games&page=3", "/remote-values" })
            {
                string url = baseUrl.TrimEnd('/') + page + (page.Contains('?', StringComparison.Ordinal) ? "&" + range[1..] : range);
                var times = new List<double>();
                for (int i = 0; i < 12; i++)
                {
                    var clock = Stopwatch.StartNew();
                    using HttpResponseMessage answer = http.GetAsync(url).GetAwaiter().GetResult();
                    answer.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
                    answer.EnsureSuccessStatusCode();
                    if (i >= 2)
                    {
                        times.Add(clock.Elapsed.TotalMilliseconds);
                    }
                }

                times.Sort();
                met &= times[^1] < 200;
                Console.WriteLine($"[{NAME}] {page,-28} median {OpsBench.Percentile(times, 0.5),7:F1} ms, slowest {times[^1],7:F1} ms");
            }

            Console.WriteLine($"[{NAME}] goal < 200 ms for every page: {(met ? "met" : "NOT MET")}");
            return 0;
        });
    }

    // Each installation starts on a day of the 90 and comes back on a few later days.
    private static void Fill(OpsStore store, int events)
    {
        var generator = new OpsEvents(seed: 2);
        var random = new Random(3);
        int perInstall = Math.Max(1, events / INSTALLS);
        const int visits = 4;
        for (int i = 0; i < INSTALLS; i++)
        {
            string install = "install-" + i.ToString(CultureInfo.InvariantCulture);
            int day = random.Next(DAYS - 10);
            for (int v = 0; v < visits; v++)
            {
                DateTime time = OpsEvents.Start.AddDays(Math.Min(DAYS - 1, day)).AddHours(8 + random.Next(10));
                string body = generator.Batch(install, perInstall / visits, ref time);
                using JsonDocument document = JsonDocument.Parse(body);
                store.Ingest(EventBatchReader.Read(document.RootElement, ShippedAppConfigs.Instance.EventNamesByToken, out _)!, 0);
                day += 1 + random.Next(7);
            }
        }
    }
}
