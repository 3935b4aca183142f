using System.Diagnostics;
using Timberline.Sdk;
using Timberline.Sdk.Analytics;
using Timberline.StoreChild;
using Timberline.Tests.Engine.Storage;
using Timberline.Tests.Ops;

namespace Timberline.Tests.Sdk.Analytics;

/// <summary>
/// A child process logs events and delivers them to a real back end, and is killed (SIGKILL) at a random moment
/// after it says delivery is under way, again and again on the same data folder. Once what is left in the outbox
/// has been delivered, every line the stand-ins wrote is stored exactly once; the only lines stored that no file
/// holds are the at most one per kill that reached the outbox an instant before the process died.
/// </summary>
public sealed class CollectorKillTests : IDisposable
{
    private const int WORKERS = 3;
    private const int KILLS_PER_WORKER = 8;

    private readonly TempFolder _folder = new();
    private readonly OpsBackEnd _backEnd = new(configure: o => o with { RequestBurst = 100_000, RequestsPerMinute = 1_000_000 });

    public void Dispose()
    {
        _backEnd.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void AKilledGameLosesNoEventAndStoresNoneTwice()
    {
        string url = _backEnd.BaseUrl + "api/events";
        var failures = new List<string>();
        Parallel.For(0, WORKERS, new ParallelOptions { MaxDegreeOfParallelism = WORKERS }, worker =>
        {
            var random = new RandomSource(worker + 11);
            for (int kill = 0; kill < KILLS_PER_WORKER; kill++)
            {
                string? problem = KillWhileDelivering(Folder(worker), url, $"w{worker}k{kill}", random.Range(0, 300));
                if (problem != null)
                {
                    lock (failures)
                    {
                        failures.Add($"worker {worker}, kill {kill}: {problem}");
                    }
                }
            }
        });
        Assert.Empty(failures);

        // The next launch of each delivers what the kills left in the outbox.
        var written = new List<string>();
        for (int worker = 0; worker < WORKERS; worker++)
        {
            using var host = new EngineHost(EngineServices.ForTests());
            AnalyticsSdk sdk = host.Use(new AnalyticsSdk(new AnalyticsSdkOptions { DataFolder = new DataFolder(Folder(worker)) }));
            EventCollector collector = sdk.StartCollector(EventsChild.Options(url, OpsBackEnd.USER_NAME, OpsBackEnd.PASSWORD))!;
            Assert.True(collector.WaitUntilDelivered(TimeSpan.FromSeconds(60)), $"worker {worker}'s outbox was not delivered: {collector.LastProblem}");
            written.AddRange(File.ReadAllLines(Path.Combine(Folder(worker), "sdk", "analytics_events.jsonl")));
        }

        IReadOnlyList<string> stored = _backEnd.Store.EventLines();
        Assert.Equal(stored.Count, stored.Distinct(StringComparer.Ordinal).Count());
        var storedSet = stored.ToHashSet(StringComparer.Ordinal);
        Assert.Empty(written.Where(line => !storedSet.Contains(line)).Take(5));
        Assert.InRange(stored.Count - written.Count, 0, WORKERS * KILLS_PER_WORKER);
        Assert.True(written.Count > WORKERS * KILLS_PER_WORKER * 10, $"only {written.Count} events were written");
    }

    private string Folder(int worker) => _folder.File($"worker-{worker}");

    private static string? KillWhileDelivering(string folder, string url, string run, int delayMs)
    {
        ProcessStartInfo start = StoreChildProcess.Start(EventsChild.MODE, folder, url, OpsBackEnd.USER_NAME, run);
        start.Environment[EventsChild.PASSWORD_VARIABLE] = OpsBackEnd.PASSWORD;
        using var child = new Process { StartInfo = start };
        using var delivering = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == EventsChild.DELIVERING)
            {
                delivering.Set();
            }
        };

        child.Start();
        child.BeginOutputReadLine();
        if (!delivering.Wait(TimeSpan.FromSeconds(30)))
        {
            child.Kill();
            return $"the child never delivered: {child.StandardError.ReadToEnd()}";
        }

        Thread.Sleep(delayMs);
        child.Kill();
        child.WaitForExit();
        return null;
    }
}
