using System.Diagnostics.CodeAnalysis;

namespace Timberline.Engine;

/// <summary>
/// The settings store kept in one file. <see cref="ISettingsStore.Flush"/> takes a snapshot on the calling (main)
/// thread and hands the bytes to a background writer, so a flush costs a frame only the serialisation; while a
/// write is in flight a newer snapshot replaces any older one still waiting. <see cref="FlushAndWait"/> is the
/// final flush at quit. A file that cannot be read is moved aside as <c>*.corrupt</c> and the store starts empty.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore, IDisposable
{
    public const string DEFAULT_FILE_NAME = "settings.dat";
    public const string CORRUPT_SUFFIX = ".corrupt";

    private readonly object _gate = new();
    private readonly object _fileGate = new();
    private byte[]? _pending;
    private long _pendingGeneration;
    private long _lastGeneration;
    private long _writtenGeneration;
    private Task? _writer;

    public FileSettingsStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when the file found at start-up could not be read and was moved aside.</summary>
    public bool RecoveredFromCorruptFile { get; private set; }

    /// <summary>Flushes and blocks until every snapshot taken so far is on disk.</summary>
    public void FlushAndWait()
    {
        Flush();
        WaitForWrites();
    }

    /// <summary>Blocks until the background writer has nothing left to do.</summary>
    public void WaitForWrites()
    {
        while (true)
        {
            Task? writer;
            lock (_gate)
            {
                writer = _writer;
            }

            if (writer == null)
            {
                return;
            }

            writer.Wait();
        }
    }

    public void Dispose() => FlushAndWait();

    [SuppressMessage("ApiDesign", "RS0030", Justification = "The file is written off the main thread so a flush never stalls a frame")]
    protected override void OnFlush()
    {
        byte[] snapshot = SettingsFile.Serialize(Values);
        lock (_gate)
        {
            _pending = snapshot;
            _pendingGeneration = ++_lastGeneration;
            _writer ??= Task.Run(WriteLoop);
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            byte[] bytes;
            long generation;
            lock (_gate)
            {
                if (_pending == null)
                {
                    _writer = null;
                    return;
                }

                bytes = _pending;
                generation = _pendingGeneration;
                _pending = null;
            }

            WriteSnapshot(bytes, generation);
        }
    }

    private void WriteSnapshot(byte[] bytes, long generation)
    {
        lock (_fileGate)
        {
            if (generation <= _writtenGeneration)
            {
                return;
            }

            try
            {
                AtomicFile.Write(FilePath, bytes);
                _writtenGeneration = generation;
            }
            catch (Exception e)
            {
                // The values stay in memory; the next flush tries again. The writer must outlive any failure.
                Log.Warning($"[Settings] Could not write {FilePath}: {e.Message}");
            }
        }
    }

    private void Load()
    {
        string temp = FilePath + AtomicFile.TEMP_SUFFIX;
        try
        {
            // A write that was cut short never replaced the real file; its leftover is of no use.
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }

            if (!File.Exists(FilePath))
            {
                string? directory = Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(directory))
                {
                    Directory.CreateDirectory(directory);
                }

                return;
            }

            byte[] bytes = File.ReadAllBytes(FilePath);
            if (SettingsFile.TryParse(bytes, out List<KeyValuePair<string, SettingsValue>> values, out string error))
            {
                Load(values);
                return;
            }

            MoveAside(error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Settings] Could not read {FilePath}, starting empty: {e.Message}");
        }
    }

    private void MoveAside(string reason)
    {
        RecoveredFromCorruptFile = true;
        string aside = FilePath + CORRUPT_SUFFIX;
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            Log.Warning($"[Settings] {FilePath} is unreadable ({reason}); kept it as {aside} and started empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Settings] {FilePath} is unreadable ({reason}) and could not be moved aside ({e.Message}); started empty.");
        }
    }
}
