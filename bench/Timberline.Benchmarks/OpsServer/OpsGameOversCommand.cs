using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Timberline.OpsServer.Api;
using Timberline.OpsServer.Hosting;
using Timberline.OpsServer.Store;

namespace Timberline.Benchmarks.OpsServer;

/// <summary>
/// <c>ops-game-overs [--batches N] [--database CONNECTION]</c>: N full batches of one installation whose events are
/// all game overs at one moment (after a sample at that moment), stored through the store's batch path, beside N
/// ordinary batches of as many events of one installation; on SQLite or the PostgreSQL named. The time per batch
/// of the first and the last tenth shows whether a batch costs more as such games pile up; the ratio compares the
/// hostile batches with the ordinary ones. (No HTTP: the request's reading and limits are the same for both.)
/// </summary>
public static class OpsGameOversCommand
{
    public const string NAME = "ops-game-overs";

    public static int Run(string[] args)
    {
        if (OpsBench.Arguments(args, $"{NAME} [--batches N] [--database CONNECTION]", "--batches", "--database") is not { } arguments)
        {
            return 2;
        }

        int batches = OpsBench.Number(arguments, "--batches", 100);

        // Ids and installations of their own, so that a PostgreSQL database used before does not change the work.
        string run = Guid.NewGuid().ToString("N")[..8];
        var generator = new OpsEvents(seed: 4);
        DateTime time = OpsEvents.Start;
        List<string> ordinary = Enumerable.Range(0, batches).Select(b => generator.Batch("ordinary-" + run, EventBatchReader.MAX_EVENTS, ref time, $"{run}-o{b}-")).ToList();
        List<string> hostile = Enumerable.Range(0, batches).Select(b => Hostile("hostile-" + run, $"{run}-h{b}-")).ToList();
        return OpsBench.WithServer(arguments.GetValueOrDefault("--database", string.Empty), (app, _) =>
        {
            OpsStore store = app.Services.GetRequiredService<OpsStore>();
            Console.WriteLine($"[{NAME}] {batches} batches of {EventBatchReader.MAX_EVENTS} events each way on {store.Engine}");
            (double ordinaryTotal, double ordinaryFirst, double ordinaryLast) = Ingest(store, ordinary);
            (double hostileTotal, double hostileFirst, double hostileLast) = Ingest(store, hostile);
            Console.WriteLine($"[{NAME}] ordinary batches:        {ordinaryTotal,8:F0} ms, first tenth {ordinaryFirst,7:F1} ms a batch, last tenth {ordinaryLast,7:F1} ms");
            Console.WriteLine($"[{NAME}] game overs at one moment: {hostileTotal,7:F0} ms, first tenth {hostileFirst,7:F1} ms a batch, last tenth {hostileLast,7:F1} ms");
            Console.WriteLine($"[{NAME}] hostile / ordinary: {hostileTotal / ordinaryTotal:F2}; last / first tenth of the hostile batches: {hostileLast / hostileFirst:F2}");
            return 0;
        });
    }

    // The whole time, and the time per batch of the first and the last tenth, in milliseconds.
    private static (double Total, double First, double Last) Ingest(OpsStore store, List<string> bodies)
    {
        List<EventBatch> batches = bodies.Select(body =>
        {
            using JsonDocument document = JsonDocument.Parse(body);
            return EventBatchReader.Read(document.RootElement, ShippedAppConfigs.Instance.EventNamesByToken, out string problem) ?? throw new InvalidOperationException(problem);
        }).ToList();
        var times = new List<double>(batches.Count);
        var total = Stopwatch.StartNew();
        foreach (EventBatch batch in batches)
        {
            var clock = Stopwatch.StartNew();
            store.Ingest(batch, 0);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }

        int tenth = Math.Max(1, times.Count / 10);
        return (total.Elapsed.TotalMilliseconds, times.Take(tenth).Average(), times.TakeLast(tenth).Average());
    }

    private static string Hostile(string install, string idPrefix)
    {
        const string moment = "2026-01-01T12:00:00.000Z";
        var text = new StringBuilder(EventBatchReader.MAX_EVENTS * 200);
        text.Append("{\"install\":\"").Append(install).Append("\",\"app_version\":\"1.0.2\",\"platform\":\"linux\",\"events\":[");
        text.Append("{\"id\":\"").Append(idPrefix).Append("0\",\"sdk\":\"analytics\",\"line\":{\"time\":\"").Append(moment)
            .Append("\",\"op\":\"log_event\",\"name\":\"Difficult\",\"params\":{\"Moves\":3,\"Rows\":6.5,\"Times\":40.5,\"Preset\":\"default\"}}}");
        for (int i = 1; i < EventBatchReader.MAX_EVENTS; i++)
        {
            text.Append(",{\"id\":\"").Append(idPrefix).Append(i.ToString(CultureInfo.InvariantCulture)).Append("\",\"sdk\":\"analytics\",\"line\":{\"time\":\"").Append(moment)
                .Append("\",\"op\":\"log_event\",\"name\":\"game_over\",\"params\":{\"score\":10,\"move\":5,\"streak\":1,\"preset\":\"default\"}}}");
        }

        return text.Append("]}").ToString();
    }
}
