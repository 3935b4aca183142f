/*
 * Covers how FileSettingsStore chooses between the current file, the previous save and a leftover
 * temporary file when it opens. Commit builds a known history, the test then damages, deletes or
 * renames files, and a new store shows which generation won and what it logged. Files that cannot
 * be read are kept under a corrupt suffix, and the last test checks how many of them stay.
 */
namespace Timberline.Tests.Engine.Storage;

/// <summary>
/// Bit rot and lost files: each save keeps the one before it, so a settings file damaged on disk loses at most the
/// last save, and the store is never empty while a good generation is there.
/// </summary>
public sealed class SettingsGenerationTests : IDisposable
{
    private const string KEY = "GENERATION";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string StorePath => _folder.File(FileSettingsStore.DEFAULT_FILE_NAME);

    private string PreviousPath => StorePath + FileSettingsStore.PREVIOUS_SUFFIX;

    [Theory]
    [MemberData(nameof(FileSettingsStoreTests.Damages), MemberType = typeof(FileSettingsStoreTests))]
    public void ADamagedFileFallsBackToThePreviousSave(string damage, Func<byte[], byte[]> harm)
    {
        // This leaves generation 2 in the current file and 1 in the previous one, so reading 1
        // below proves the fallback.
        Commit(1, 2);
        byte[] damaged = harm(File.ReadAllBytes(StorePath));
        File.WriteAllBytes(StorePath, damaged);

        using LogCapture log = Log.Capture();
        var store = new FileSettingsStore(StorePath);

        Assert.Equal(1, store.GetInt(KEY));
        Assert.Equal("save 1", store.GetString("SAVE_GAME"));
        Assert.True(store.RestoredPreviousGeneration && store.RecoveredFromCorruptFile, damage);
        LogEntry warning = Assert.Single(log.Warnings);
        Assert.Contains("went back to the previous save", warning.Message, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllBytes(StorePath + FileSettingsStore.CORRUPT_SUFFIX));

        // The next save is whole, and the generation it came back to stays the previous one.
        store.SetInt(KEY, 3);
        store.FlushAndWait();
        Assert.Equal(3, new FileSettingsStore(StorePath).GetInt(KEY));
        // If the next save had rotated the damaged file into the previous slot, the good
        // generation 1 would be gone.
        Assert.Equal(1, ReadGeneration(PreviousPath));
    }

    [Fact]
    public void AMissingFileFallsBackToThePreviousSave()
    {
        Commit(1, 2, 3);
        File.Delete(StorePath);

        using LogCapture log = Log.Capture();
        var store = new FileSettingsStore(StorePath);

        Assert.Equal(2, store.GetInt(KEY));
        // A missing file is not a corrupt one, so the flag stays false although the values came
        // from the previous save.
        Assert.False(store.RecoveredFromCorruptFile);
        Assert.Contains("is missing", Assert.Single(log.Warnings).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASaveCutShortBetweenItsTwoRenamesIsFinishedAtTheNextStart()
    {
        Commit(1, 2, 3);

        // The moment between "current becomes previous" and "new becomes current": the newest is the temporary file.
        File.Move(StorePath, StorePath + AtomicFile.TEMP_SUFFIX);
        using LogCapture log = Log.Capture();
        var store = new FileSettingsStore(StorePath);

        // The previous file still holds 2, so 3 can only come from the temporary file, which the
        // constructor then renames into place.
        Assert.Equal(3, store.GetInt(KEY));
        Assert.Empty(log.Warnings);
        Assert.True(File.Exists(StorePath));
        Assert.False(File.Exists(StorePath + AtomicFile.TEMP_SUFFIX));
    }

    [Fact]
    public void WithBothGenerationsDamagedTheStoreStartsEmptyAndKeepsBoth()
    {
        Commit(1, 2);
        // The two files get different bytes so that the checks below can tell which kept copy came
        // from which.
        File.WriteAllBytes(StorePath, [1, 2, 3]);
        File.WriteAllBytes(PreviousPath, [4, 5, 6]);

        using LogCapture log = Log.Capture();
        var store = new FileSettingsStore(StorePath);

        Assert.False(store.HasKey(KEY));
        Assert.Contains("unreadable too", Assert.Single(log.Warnings).Message, StringComparison.Ordinal);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(StorePath + CorruptFile.SUFFIX));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(PreviousPath + CorruptFile.SUFFIX));
    }

    [Fact]
    public void ANewCorruptFileNeverOverwritesAnOlderOneAndOnlyAFewAreKept()
    {
        using LogCapture log = Log.Capture();
        // Each round's constructor moves the bad file aside and frees the path for the next one.
        // Two rounds beyond KEPT force exactly two removals.
        for (byte round = 1; round <= CorruptFile.KEPT + 2; round++)
        {
            File.WriteAllBytes(StorePath, [round, round, round]);
            _ = new FileSettingsStore(StorePath);
        }

        string[] kept = [.. CorruptFile.Kept(StorePath)];
        Assert.Equal(CorruptFile.KEPT, kept.Length);
        for (int age = 0; age < kept.Length; age++)
        {
            // Kept lists the newest first: age 0 is round KEPT + 2 and the last entry is round 3,
            // rounds 1 and 2 having been removed.
            byte round = (byte)(CorruptFile.KEPT + 2 - age);
            Assert.Equal([round, round, round], File.ReadAllBytes(kept[age]));
        }

        Assert.Equal(2, log.Warnings.Count(w => w.Message.StartsWith("[Storage] Removed the oldest kept file", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Waiting after each flush makes every number a save of its own, so the last two end up as the
    /// current and previous files. The store is disposed before the caller touches them.
    /// </summary>
    private void Commit(params int[] generations)
    {
        using var store = new FileSettingsStore(StorePath);
        foreach (int generation in generations)
        {
            store.SetInt(KEY, generation);
            store.SetString("SAVE_GAME", $"save {generation}");
            store.FlushAndWait();
        }
    }

    /// <summary>
    /// Opening a store can move or delete files, so it is done on a copy. The copy's unique name
    /// has no previous save beside it, so the value comes from this file alone, or is -1 if the key
    /// is absent.
    /// </summary>
    private int ReadGeneration(string path)
    {
        string copy = _folder.File("copy-" + Guid.NewGuid().ToString("N"));
        File.Copy(path, copy);
        return new FileSettingsStore(copy).GetInt(KEY, -1);
    }
}
