/*
 * Exercises FileSettingsStore on real files in a temporary folder: damaged files, leftovers of
 * interrupted writes, many flushes in a row, a failing write and the save at quit. The usual
 * pattern is to write through one store, alter the files, then open a second store on the same
 * path, since loading and recovery happen in the constructor. Warnings are checked through a
 * LogCapture opened just before the step that may log them.
 */
namespace Timberline.Tests.Engine.Storage;

public sealed class FileSettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder.File("settings.dat");

    /// <summary>
    /// Each row pairs a label with a function from the bytes of a good file to damaged ones.
    /// SettingsGenerationTests runs the same rows on its own files, so a row must suit any store
    /// file of at least 12 bytes, the part that the header row keeps.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty", _ => [] },
        { "truncated to half", b => b[..(b.Length / 2)] },
        { "last byte missing", b => b[..^1] },
        { "one byte too many", b => [.. b, 0] },
        { "NUL-filled", b => new byte[b.Length] },
        { "garbage", b => Garbage(b.Length, 7) },
        { "garbage after the header", b => [.. b[..12], .. Garbage(b.Length - 12, 3)] },
        { "bit flipped in the magic", b => Flip(b, 3) },
        { "bit flipped in the length", b => Flip(b, 9) },
        { "bit flipped in a value", b => Flip(b, b.Length / 2) },
        { "bit flipped in the checksum", b => Flip(b, b.Length - 1) },
        { "a JSON text", _ => "{\"SFX\":1}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string damage, Func<byte[], byte[]> harm)
    {
        // A single flush leaves no earlier generation to go back to, so the damage has to end in
        // an empty store.
        WriteSample(StorePath);
        byte[] damaged = harm(File.ReadAllBytes(StorePath));
        File.WriteAllBytes(StorePath, damaged);

        using LogCapture log = Log.Capture();
        var store = new FileSettingsStore(StorePath);

        Assert.True(store.RecoveredFromCorruptFile, damage);
        Assert.False(store.HasKey("SFX"));
        Assert.False(store.HasKey("SAVE_GAME"));
        Assert.Single(log.Warnings, w => w.Message.StartsWith("[Settings]", StringComparison.Ordinal) && w.Message.Contains("unreadable", StringComparison.Ordinal));
        // The file is moved aside, not copied: its exact bytes sit under the corrupt suffix and
        // the settings path is free again.
        Assert.Equal(damaged, File.ReadAllBytes(StorePath + FileSettingsStore.CORRUPT_SUFFIX));
        Assert.False(File.Exists(StorePath));

        // The store works on: the next flush writes a good file again.
        store.SetInt("SFX", 0);
        store.FlushAndWait();
        var reopened = new FileSettingsStore(StorePath);
        Assert.False(reopened.RecoveredFromCorruptFile);
        // The fallback 5 differs from the stored 0, so a lost key cannot pass for a saved one.
        Assert.Equal(0, reopened.GetInt("SFX", 5));
    }

    [Fact]
    public void NoFileMeansAnEmptyStoreWithoutAWarning()
    {
        using LogCapture log = Log.Capture();
        var store = new FileSettingsStore(_folder.File("sub/dir/settings.dat"));

        Assert.False(store.HasKey("SFX"));
        Assert.False(store.RecoveredFromCorruptFile);
        // Silence is right only when no previous save exists either; a missing file with one
        // beside it does warn.
        Assert.Empty(log.Warnings);
        store.SetString("A", "b");
        store.FlushAndWait();
        Assert.Equal("b", new FileSettingsStore(_folder.File("sub/dir/settings.dat")).GetString("A"));
    }

    [Fact]
    public void ALeftoverTemporaryFileFromAnInterruptedWriteIsIgnoredAndRemoved()
    {
        WriteSample(StorePath);
        // Because settings.dat itself is present and good, the temporary file must lose. With
        // settings.dat gone, it could be the newest save.
        File.WriteAllBytes(StorePath + ".tmp", Garbage(100, 1));

        var store = new FileSettingsStore(StorePath);

        Assert.Equal(1, store.GetInt("SFX"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    [Fact]
    public void TheLastOfManyFlushesIsWhatEndsOnDisk()
    {
        var store = new FileSettingsStore(StorePath);
        // The loop runs from 0 to 500, which makes 501 flushes and a last text of 500 * 10 = 5000
        // characters.
        for (int i = 0; i <= 500; i++)
        {
            store.SetInt("N", i);
            store.SetString("TEXT", new string('x', i * 10));
            store.Flush();
        }

        store.WaitForWrites();

        var reopened = new FileSettingsStore(StorePath);
        Assert.Equal(500, reopened.GetInt("N"));
        Assert.Equal(5000, reopened.GetString("TEXT").Length);
        Assert.Equal(501, store.FlushCount);
    }

    [Fact]
    public void AFailedWriteIsAWarningAndTheNextFlushSucceeds()
    {
        var store = new FileSettingsStore(StorePath);
        // A folder in the place of the temporary file makes the write fail. It is created after
        // the constructor, which deals with that path itself.
        Directory.CreateDirectory(StorePath + ".tmp");
        using LogCapture log = Log.Capture();

        store.SetInt("SFX", 1);
        store.FlushAndWait();

        Assert.Contains(log.Warnings, w => w.Message.StartsWith("[Settings] Could not write", StringComparison.Ordinal));
        Assert.False(File.Exists(StorePath));
        Assert.Equal(1, store.GetInt("SFX"));

        Directory.Delete(StorePath + ".tmp");
        // Nothing is set again before this flush, so it must write the value that the failed one
        // could not.
        store.FlushAndWait();
        Assert.Equal(1, new FileSettingsStore(StorePath).GetInt("SFX"));
    }

    [Fact]
    public void TheQuitNotificationPutsTheListenersLastWritesOnDisk()
    {
        var store = new FileSettingsStore(StorePath);
        var app = new AppService(store);
        // The listener sets a value without flushing, so NotifyQuit must flush after its listeners
        // have run and wait for the write before it returns.
        app.Quitting += () => store.SetString("SAVE_GAME", "{\"Score\":12}");

        app.NotifyQuit();

        Assert.Equal("{\"Score\":12}", new FileSettingsStore(StorePath).GetString("SAVE_GAME"));
    }

    private static void WriteSample(string path)
    {
        var store = new FileSettingsStore(path);
        store.SetInt("SFX", 1);
        store.SetString("SAVE_GAME", "{\"Board\":[1,2,3]}\nline two = ok");
        store.SetFloat("VOLUME", 0.75f);
        store.FlushAndWait();
    }

    /// <summary>
    /// The bytes depend only on length and seed, so a failing row fails the same way on the next
    /// run.
    /// </summary>
    private static byte[] Garbage(int length, int seed)
    {
        var random = new RandomSource(seed);
        byte[] bytes = new byte[length];
        for (int i = 0; i < length; i++)
        {
            bytes[i] = (byte)random.Range(0, 256);
        }

        return bytes;
    }

    /// <summary>
    /// The XOR changes exactly one bit, for example 0x41 becomes 0x51, and works on a clone so the
    /// caller's array stays intact.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int index)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[index] ^= 0x10;
        return copy;
    }
}
