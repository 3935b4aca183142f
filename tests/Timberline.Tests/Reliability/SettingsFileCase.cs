/*
 * Produces a settings file from one fixed set of keys and judges what a new FileSettingsStore
 * makes of given bytes. Good saves _values and returns the file; Read puts the bytes in a fresh
 * temporary folder, opens a store on them and compares it with the same _values. A store with none
 * of the keys is the built-in state, a full match is good, and anything between is another valid
 * state.
 */
using Timberline.Tests.Engine.Storage;

namespace Timberline.Tests.Reliability;

/// <summary>The settings file: every persisted key of the game, kept with a checksum.</summary>
internal sealed class SettingsFileCase : StoredFile
{
    /// <summary>
    /// The type of each value picks the setter and getter, so an entry must be an int, a float or a
    /// string; another type fails at the string cast.
    /// </summary>
    private static readonly (string Key, object Value)[] _values =
    [
        ("BEST_SCORE", 48_210),
        ("SFX", 1),
        ("TGSLastSuccessTime", 1.7724e9f),
        ("TGSUserId", "user-42"),
        ("SAVE_GAME", "{\"CurrentTurn\":12,\"Score\":840,\"BoardData\":{\"ColumnCounts\":[1,2],\"Cells\":[1,2,3]}}"),
        ("PENDING_FEEDBACK", "{\"email\":\"a@b.c\",\"message\":\"Schöne Bretter — 木\"}"),
    ];

    public override string Name => "settings.dat";

    public override bool DetectsEveryChange => true;

    public override byte[] Good()
    {
        using var folder = new TempFolder();
        string path = folder.File(FileSettingsStore.DEFAULT_FILE_NAME);
        using (var store = new FileSettingsStore(path))
        {
            foreach ((string key, object value) in _values)
            {
                switch (value)
                {
                    case int i:
                        store.SetInt(key, i);
                        break;
                    case float f:
                        store.SetFloat(key, f);
                        break;
                    default:
                        store.SetString(key, (string)value);
                        break;
                }
            }

            // The file is read back only after this flush and the store's disposal, so the bytes
            // are complete.
            store.FlushAndWait();
        }

        return File.ReadAllBytes(path);
    }

    public override FileOutcome Read(byte[] content)
    {
        using var folder = new TempFolder();
        string path = folder.File(FileSettingsStore.DEFAULT_FILE_NAME);
        File.WriteAllBytes(path, content);
        using var store = new FileSettingsStore(path);

        int found = _values.Count(v => store.HasKey(v.Key));
        if (found == 0)
        {
            Assert.True(store.RecoveredFromCorruptFile, "An empty store without a reason.");
            Assert.True(File.Exists(path + FileSettingsStore.CORRUPT_SUFFIX), "The unreadable file was not kept aside.");
            return FileOutcome.BuiltIn;
        }

        foreach ((string key, object value) in _values)
        {
            object read = value switch
            {
                int => store.GetInt(key),
                float => store.GetFloat(key),
                _ => store.GetString(key),
            };
            // Equals on boxed values compares the type as well as the number.
            if (!read.Equals(value))
            {
                return FileOutcome.OtherValid;
            }
        }

        // The count catches a missing key whose default happens to equal the expected value.
        return found == _values.Length ? FileOutcome.Good : FileOutcome.OtherValid;
    }
}
