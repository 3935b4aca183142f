using System.Diagnostics;
using Timberline.StoreChild;

namespace Timberline.Tests.Engine.Storage;

/// <summary>
/// A child process writes and flushes generation after generation and is killed (SIGKILL) at a random moment
/// after it says a save is under way. Every time, the file must hold one whole generation, never older than the
/// last one the child reported as on disk.
/// </summary>
public sealed class FileSettingsStoreCrashTests : IDisposable
{
    private const int KILLS = 200;
    private const int WORKERS = 8;
    private const int SEED = 1234;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AKilledWriterLeavesTheOldOrTheNewContentEveryTime()
    {
        var failures = new List<string>();
        Parallel.For(0, WORKERS, new ParallelOptions { MaxDegreeOfParallelism = WORKERS }, worker =>
        {
            // Each worker keeps its folder, so later children start from what the killed ones left.
            string path = _folder.File($"worker-{worker}/settings.dat");
            var random = new RandomSource(worker + 1);
            int lastDurable = -1;
            for (int kill = worker; kill < KILLS; kill += WORKERS)
            {
                int delayMs = random.Range(0, 40);
                string? problem = KillWhileSaving(path, delayMs, ref lastDurable);
                if (problem != null)
                {
                    lock (failures)
                    {
                        failures.Add($"kill {kill} after {delayMs} ms: {problem}");
                    }
                }
            }
        });

        Assert.Empty(failures);
    }

    private static string? KillWhileSaving(string path, int delayMs, ref int lastDurable)
    {
        using var child = new Process { StartInfo = StoreChildProcess.Start(path, SEED.ToString(System.Globalization.CultureInfo.InvariantCulture)) };
        using var saving = new ManualResetEventSlim();
        int durable = lastDurable;
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "saving")
            {
                saving.Set();
            }
            else if (e.Data?.StartsWith("durable ", StringComparison.Ordinal) == true && int.TryParse(e.Data.AsSpan(8), out int g))
            {
                Interlocked.Exchange(ref durable, Math.Max(Volatile.Read(ref durable), g));
            }
        };

        child.Start();
        child.BeginOutputReadLine();
        if (!saving.Wait(TimeSpan.FromSeconds(20)))
        {
            child.Kill();
            return $"the child never started saving: {child.StandardError.ReadToEnd()}";
        }

        Thread.Sleep(delayMs);
        child.Kill();
        child.WaitForExit();

        // What the child reported before it died must be on disk; lines read after the kill are still true.
        lastDurable = Volatile.Read(ref durable);
        using LogCapture log = Log.Capture();
        var store = new FileSettingsStore(path);
        if (store.RecoveredFromCorruptFile || log.Warnings.Any())
        {
            return "the file was unreadable: " + string.Join("; ", log.Warnings.Select(w => w.Message));
        }

        (int generation, string? problem) = StoreContent.Check(store, SEED);
        if (problem != null)
        {
            return $"generation {generation}: {problem}";
        }

        return generation < lastDurable ? $"generation {generation} is older than the durable {lastDurable}" : null;
    }
}
