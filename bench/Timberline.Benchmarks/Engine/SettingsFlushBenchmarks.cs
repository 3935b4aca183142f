using BenchmarkDotNet.Attributes;

namespace Timberline.Benchmarks.Engine;

/// <summary>
/// What a flush costs the frame that asks for it (the snapshot; the write happens on the background), beside
/// what a whole durable write costs (temporary file, fsync, rename, folder fsync), for a store the size of the
/// game's: a few dozen keys and a saved game of about 20 KB.
/// </summary>
[MemoryDiagnoser]
public class SettingsFlushBenchmarks
{
    private string _folder = string.Empty;
    private FileSettingsStore _store = null!;
    private byte[] _bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("timberline-bench-").FullName;
        _store = new FileSettingsStore(Path.Combine(_folder, "settings.dat"));
        for (int i = 0; i < 40; i++)
        {
            _store.SetInt($"KEY_{i}", i);
            _store.SetString($"TEXT_{i}", $"value {i}");
        }

        _store.SetString("SAVE_GAME", new string('7', 20 * 1024));
        _store.FlushAndWait();
        _bytes = File.ReadAllBytes(Path.Combine(_folder, "settings.dat"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.WaitForWrites();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "Flush (cost on the main thread)")]
    public void Flush()
    {
        _store.SetInt("KEY_0", _store.GetInt("KEY_0") + 1);
        _store.Flush();
    }

    [Benchmark(Description = "FlushAndWait (whole durable write)")]
    public void FlushAndWait()
    {
        _store.SetInt("KEY_0", _store.GetInt("KEY_0") + 1);
        _store.FlushAndWait();
    }

    // What keeping the previous generation adds to a durable write: one more rename before the new file's own.
    [Benchmark(Description = "AtomicFile.Write, the new file only")]
    public void WriteOnly() => AtomicFile.Write(Path.Combine(_folder, "plain.dat"), _bytes);

    [Benchmark(Description = "AtomicFile.Write, keeping the previous generation")]
    public void WriteKeepingPrevious() => AtomicFile.Write(Path.Combine(_folder, "kept.dat"), _bytes, Path.Combine(_folder, "kept.dat.bak"));
}
