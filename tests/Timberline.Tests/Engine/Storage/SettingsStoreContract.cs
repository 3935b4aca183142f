/*
 * Runs one set of tests against each concrete kind of settings store through inherited facts. A
 * test takes an empty store from Create, writes to it, passes it to Reopen and reads from what
 * comes back, so Reopen has to do the flushing itself. xUnit builds a new instance for each test,
 * which therefore has its own temporary folder until Dispose. The memory variant hands back the
 * same object, while the file variant opens a second store on the same path.
 */
using CsCheck;

namespace Timberline.Tests.Engine.Storage;

/// <summary>
/// What every settings store does, run on each of them: values of three kinds that stay apart, defaults for what is
/// missing, deletes, and everything coming back as it was after a flush and a reopen (for a store without a file,
/// the same store).
/// </summary>
public abstract class SettingsStoreContract : IDisposable
{
    private protected TempFolder Folder { get; } = new();

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        Folder.Dispose();
    }

    /// <summary>A new, empty store.</summary>
    protected abstract ISettingsStore Create();

    /// <summary>The store as a next launch finds it once <paramref name="store"/> has been flushed.</summary>
    protected abstract ISettingsStore Reopen(ISettingsStore store);

    [Fact]
    public void KindsAreKeptApartAndDeletesLast()
    {
        ISettingsStore store = Create();
        store.SetInt("I", -7);
        store.SetFloat("F", float.NaN);
        // Negative zero equals 0f in a plain comparison, so the read below tests the sign, with a
        // positive default of 1f that would expose a lost key.
        store.SetFloat("G", -0f);
        store.SetString("S", string.Empty);
        store.SetString("GONE", "x");
        store.Flush();
        // Deleted after the flush, so the key may already be stored and Reopen has to carry the
        // removal over too.
        store.DeleteKey("GONE");

        ISettingsStore reopened = Reopen(store);
        Assert.Equal(-7, reopened.GetInt("I"));
        Assert.Equal(0f, reopened.GetFloat("I"));
        Assert.Equal("fallback", reopened.GetString("I", "fallback"));
        Assert.True(float.IsNaN(reopened.GetFloat("F")));
        Assert.True(float.IsNegative(reopened.GetFloat("G", 1f)));
        Assert.True(reopened.HasKey("S"));
        Assert.Equal(string.Empty, reopened.GetString("S", "default"));
        Assert.False(reopened.HasKey("GONE"));
        Assert.Equal((3, 2.5f, "none"), (reopened.GetInt("MISSING", 3), reopened.GetFloat("MISSING", 2.5f), reopened.GetString("MISSING", "none")));
    }

    [Fact]
    public void AKeySetAgainTakesTheNewKindAndDeleteAllEmptiesTheStore()
    {
        ISettingsStore store = Create();
        store.SetInt("K", 1);
        store.SetString("K", "now text");
        // A null string is kept as an empty one under an existing key: the read gives
        // string.Empty, not the default passed in.
        store.SetString("NULL", null!);
        Assert.Equal((0, "now text", string.Empty), (store.GetInt("K"), store.GetString("K"), store.GetString("NULL", "default")));

        store.DeleteAll();
        ISettingsStore reopened = Reopen(store);

        Assert.False(reopened.HasKey("K"));
        Assert.False(reopened.HasKey("NULL"));
    }

    [Fact]
    public void RandomKeysAndValuesComeBackIdentical()
    {
        // Characters are drawn one UTF-16 unit at a time, so the halves of a surrogate pair can
        // come out alone or reversed. A store that swaps such halves for replacement characters
        // fails here.
        Gen<string> text = Gen.OneOf(
            Gen.String,
            Gen.Char["=\n\r\t \"\\{}[]:,\0é木\uD83C\uDF32"].Array[0, 40].Select(chars => new string(chars)),
            Gen.OneOf(string.Empty, "=", "a=b", "\n", "line1\nline2\r\n", "\uD800", "\uDFFF\uD800", "🌲=木\n"));
        Gen<SettingsValue> value = Gen.OneOf(
            Gen.Int.Select(SettingsValue.Of),
            Gen.Float.Select(SettingsValue.Of),
            text.Select(SettingsValue.Of));

        Gen.Dictionary(text, value)[0, 30].Sample(entries =>
        {
            ISettingsStore store = Create();
            foreach ((string key, SettingsValue v) in entries)
            {
                switch (v.Kind)
                {
                    case SettingsValueKind.Int:
                        store.SetInt(key, v.Int);
                        break;
                    case SettingsValueKind.Float:
                        store.SetFloat(key, v.Float);
                        break;
                    default:
                        store.SetString(key, v.String!);
                        break;
                }
            }

            ISettingsStore reopened = Reopen(store);
            foreach ((string key, SettingsValue v) in entries)
            {
                Assert.True(reopened.HasKey(key));
                switch (v.Kind)
                {
                    case SettingsValueKind.Int:
                        // Flipping the lowest bit gives a default that differs from the stored
                        // value, such as 7 for 6, so the default cannot pass for it.
                        Assert.Equal(v.Int, reopened.GetInt(key, v.Int ^ 1));
                        break;
                    case SettingsValueKind.Float:
                        // Comparing bits tells -0f from 0f and one NaN payload from another, which
                        // float equality does not.
                        Assert.Equal(BitConverter.SingleToInt32Bits(v.Float), BitConverter.SingleToInt32Bits(reopened.GetFloat(key, 1f)));
                        break;
                    default:
                        Assert.Equal(v.String, reopened.GetString(key, "\u0001default"));
                        break;
                }
            }
        }, iter: 200);
    }
}

public sealed class MemorySettingsStoreContractTests : SettingsStoreContract
{
    protected override ISettingsStore Create() => new MemorySettingsStore();

    protected override ISettingsStore Reopen(ISettingsStore store)
    {
        store.Flush();
        return store;
    }
}

public sealed class FileSettingsStoreContractTests : SettingsStoreContract
{
    /// <summary>
    /// The random test calls Create once per sample within one folder, so a fresh name keeps the
    /// samples out of each other's files.
    /// </summary>
    protected override ISettingsStore Create() => new FileSettingsStore(Folder.File($"settings-{Guid.NewGuid():N}.dat"));

    protected override ISettingsStore Reopen(ISettingsStore store)
    {
        var file = (FileSettingsStore)store;
        // The wait must come before the second store opens the path, or that store could read a
        // file still being written.
        file.FlushAndWait();
        var reopened = new FileSettingsStore(file.FilePath);
        Assert.False(reopened.RecoveredFromCorruptFile);
        return reopened;
    }
}
