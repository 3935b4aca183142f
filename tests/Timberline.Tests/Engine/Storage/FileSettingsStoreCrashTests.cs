using System.Diagnostics;
using Timberline.StoreChild;

namespace Timberline.Tests.Engine.Storage;

/// <summary>
/// A child process writes and flushes generation after generation and is killed (SIGKILL) at a random moment
/// after it says a save is under way. Every time, the file must hold one whole generation, never older than the
/// last one the child reported as on disk; and with a bit of that file flipped, the generation before it.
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

        if (generation < lastDurable)
        {
            return $"generation {generation} is older than the durable {lastDurable}";
        }

        return BitRot(path, generation);
    }

    // The same files with a bit of the newest flipped, as a disk may leave them later: the store goes back to the
    // generation before, whole, and is never empty while that generation is on disk.
    private static string? BitRot(string path, int newest)
    {
        string folder = Path.Combine(Path.GetDirectoryName(path)!, "rot");
        Directory.CreateDirectory(folder);
        string copy = Path.Combine(folder, Path.GetFileName(path));
        try
        {
            if (!File.Exists(path + FileSettingsStore.PREVIOUS_SUFFIX))
            {
                // Only the folder's very first save has no generation before it.
                return newest == 0 ? null : $"no previous generation beside generation {newest}";
            }

            foreach (string suffix in new[] { string.Empty, FileSettingsStore.PREVIOUS_SUFFIX })
            {
                File.Copy(path + suffix, copy + suffix, overwrite: true);
            }

            byte[] bytes = File.ReadAllBytes(copy);
            bytes[bytes.Length / 2] ^= 0x10;
            File.WriteAllBytes(copy, bytes);
            var store = new FileSettingsStore(copy);
            (int generation, string? problem) = StoreContent.Check(store, SEED);
            if (problem != null)
            {
                return $"after bit rot, generation {generation}: {problem}";
            }

            return store.RestoredPreviousGeneration && generation < newest ? null : $"after bit rot the store holds generation {generation} of {newest}";
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
