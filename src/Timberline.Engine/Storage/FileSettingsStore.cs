using System.Diagnostics.CodeAnalysis;

namespace Timberline.Engine;

/// <summary>
/// The settings store kept in one file. <see cref="ISettingsStore.Flush"/> takes a snapshot on the calling (main)
/// thread and hands the bytes to a background writer, so a flush costs a frame only the serialisation; while a
/// write is in flight a newer snapshot replaces any older one still waiting. <see cref="FlushAndWait"/> is the
/// final flush at quit. Each write keeps the generation before it as <c>*.bak</c>, so a file damaged on disk loses
/// at most the last save: it is set aside as <c>*.corrupt</c> and the store starts from the previous generation,
/// or empty when there is none.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore, IDisposable
{
    public const string DEFAULT_FILE_NAME = "settings.dat";
    public const string CORRUPT_SUFFIX = CorruptFile.SUFFIX;
    public const string PREVIOUS_SUFFIX = ".bak";

    /// <summary>Far above what the game stores (two remote-value documents at their cap and a saved game), far below harm.</summary>
    public const int MAX_FILE_BYTES = 16 << 20;

    private readonly object _gate = new();
    private readonly object _fileGate = new();
    private byte[]? _pending;
    private long _pendingGeneration;
    private long _lastGeneration;
    private long _writtenGeneration;
    private Task? _writer;

    // Only a file this store read or wrote itself may become the previous generation.
    private bool _fileIsGood;
    private bool _tooLargeWarned;
    private byte[]? _lastWritten;

    public FileSettingsStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when the file found at start-up could not be read and was moved aside.</summary>
    public bool RecoveredFromCorruptFile { get; private set; }

    /// <summary>True when the values came from the previous generation, because the file itself was missing or damaged.</summary>
    public bool RestoredPreviousGeneration { get; private set; }

    public string PreviousPath => FilePath + PREVIOUS_SUFFIX;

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
        if (snapshot.Length > MAX_FILE_BYTES)
        {
            // A file the next start would refuse must not replace a good one.
            if (!_tooLargeWarned)
            {
                Log.Warning($"[Settings] The settings have grown to {snapshot.Length} bytes, past {MAX_FILE_BYTES}; they are not written");
                _tooLargeWarned = true;
            }

            return;
        }

        _tooLargeWarned = false;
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

            // The same bytes again would only push the previous generation out for a copy of the current one.
            if (_lastWritten != null && bytes.AsSpan().SequenceEqual(_lastWritten))
            {
                _writtenGeneration = generation;
                return;
            }

            try
            {
                AtomicFile.Write(FilePath, bytes, _fileIsGood ? PreviousPath : null);
                _fileIsGood = true;
                _lastWritten = bytes;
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
        string? directory = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        string temp = FilePath + AtomicFile.TEMP_SUFFIX;
        string? problem = TryLoad(FilePath, out bool missing);
        if (problem == null)
        {
            _fileIsGood = true;
            DeleteQuietly(temp);
            return;
        }

        // A save cut short between its two renames left its whole new file under the temporary name.
        if (missing && TryLoad(temp, out _) == null)
        {
            _fileIsGood = Promote(temp);
            return;
        }

        DeleteQuietly(temp);
        string? aside = null;
        if (!missing)
        {
            RecoveredFromCorruptFile = true;
            aside = CorruptFile.SetAside(FilePath);
        }

        string? previousProblem = TryLoad(PreviousPath, out bool previousMissing);
        string damage = missing ? $"{FilePath} is missing" : $"{FilePath} is unreadable ({problem}); kept it as {aside ?? "it was"}";
        if (previousProblem == null)
        {
            RestoredPreviousGeneration = true;
            Log.Warning($"[Settings] {damage} and went back to the previous save, {PreviousPath}");
            return;
        }

        if (!previousMissing)
        {
            CorruptFile.SetAside(PreviousPath);
        }

        if (!missing || !previousMissing)
        {
            Log.Warning($"[Settings] {damage}; the previous save {(previousMissing ? "is missing" : $"is unreadable too ({previousProblem})")}; started empty.");
        }
    }

    /// <summary>Null when the values of <paramref name="path"/> are now the store's; else why not.</summary>
    private string? TryLoad(string path, out bool missing)
    {
        FileReadStatus status = BoundedFile.TryRead(path, MAX_FILE_BYTES, out byte[] bytes, out string problem);
        missing = status == FileReadStatus.Missing;
        if (status != FileReadStatus.Read)
        {
            return problem;
        }

        if (!SettingsFile.TryParse(bytes, out List<KeyValuePair<string, SettingsValue>> values, out string error))
        {
            return error;
        }

        Load(values);
        if (path == FilePath)
        {
            _lastWritten = bytes;
        }

        return null;
    }

    private bool Promote(string temp)
    {
        try
        {
            File.Move(temp, FilePath);
            Log.Info($"[Settings] Finished the save that was cut short in {temp}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Settings] Could not finish the save cut short in {temp}: {e.Message}");
            return false;
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Settings] Could not remove {path}: {e.Message}");
        }
    }
}
