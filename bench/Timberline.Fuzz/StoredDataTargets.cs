/*
 * Pairs generators of damaged stored data with checks on the readers that take it. All builds the
 * named targets; FuzzTarget runs each generated input through its Read or Open method, and a case
 * fails only by an exception, either the reader's own or the one Check throws when a result breaks
 * a rule. A reader that refuses its input therefore passes. Cases that need real files share a
 * single scratch folder, emptied before use, which relies on FuzzTarget running cases on one
 * thread.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using CsCheck;
using Tessra.GameOps;
using Timberline.Desktop;
using Timberline.Sdk.GameServices;
using Timberline.Sdk.RemoteConfig;

namespace Timberline.Fuzz;

/// <summary>
/// Every reader of data the game stored earlier, each fed what a damaged disk or an editor leaves: none may throw,
/// and what a reader lets through must be something the game can use.
/// </summary>
public static class StoredDataTargets
{
    private const string BOARD = "timberline_high_score";
    /// <summary>
    /// Fixed, so that a case repeated from its seed ranks the same scores at the same time.
    /// </summary>
    private static readonly DateTime _now = new(2026, 3, 5, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The process id keeps two fuzz runs on one machine out of each other's files.
    /// </summary>
    private static readonly string _scratch = Path.Combine(Path.GetTempPath(), $"timberline-fuzz-{Environment.ProcessId}");

    /// <summary>
    /// The names are what Find and the --target option match, so they must stay unique. Building
    /// the list reads the shipped tutorial and app_configs, so a missing resource fails this
    /// class's initialisation before any case runs. Byte targets pass Describe because a byte
    /// array's ToString gives only its type name.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        FuzzTarget.Of("settings-file", SettingsFileBytes(), ReadSettingsFile, Describe),
        FuzzTarget.Of("settings-store", SettingsFileBytes(), OpenSettingsStore, Describe),
        FuzzTarget.Of("remote-values-cache", HostileText.Around(Samples.SNAPSHOT), ReadRemoteValuesCache),
        FuzzTarget.Of("remote-values-document", HostileText.Around(Samples.SNAPSHOT, Samples.REMOTE_DOCUMENT), ReadRemoteValuesDocument),
        FuzzTarget.Of("rule-record", HostileText.Around(BuiltInGameConfigs.ToJson()), ReadRuleRecord),
        FuzzTarget.Of("saved-game", HostileText.Around(Samples.SAVED_GAME), ReadSavedGame),
        FuzzTarget.Of("window-placement", HostileText.BytesAround(Samples.WINDOW), ReadWindowPlacement, Describe),
        FuzzTarget.Of("leaderboard-file", HostileText.BytesAround(Samples.LEADERBOARDS), ReadLeaderboards, Describe),
        FuzzTarget.Of("tutorial-script", HostileText.Around(Samples.Tutorial), ReadTutorialScript),
        FuzzTarget.Of("app-configs", HostileText.BytesAround(Samples.AppConfigs), ReadAppConfigs, Describe),
    ];

    /// <summary>
    /// Single throws both for an unknown name and for a name used twice.
    /// </summary>
    public static FuzzTarget Find(string name) => All.Single(t => t.Name == name);

    /// <summary>Settings files: damaged good ones, noise, and well-checksummed ones whose payload is hostile.</summary>
    public static Gen<byte[]> SettingsFileBytes()
    {
        Gen<byte[]> hostileButSound = StoredValues.Store().Select(values => SettingsFile.Serialize(values));

        // Out of 10 inputs, about 4 are intact files with hostile values, 2 have a flipped bit
        // under a stale hash, 2 a flipped bit under a fresh hash, 1 is cut short and 1 is noise.
        // Without the rehashed ones, damage would mostly stop at the hash and seldom reach the
        // payload parser.
        return Gen.Frequency(
            (4, hostileButSound),
            (2, hostileButSound.SelectMany(good => Flip(good, rehash: false))),
            (2, hostileButSound.SelectMany(good => Flip(good, rehash: true))),
            (1, hostileButSound.SelectMany(good => Gen.Int[0, good.Length].Select(n => good[..n]))),
            (1, Gen.Byte.Array[0, 256]));
    }

    private static Gen<byte[]> Flip(byte[] good, bool rehash) =>
        Gen.Select(Gen.Int[0, good.Length - 1], Gen.Int[0, 7], (at, bit) =>
        {
            // Works on a clone because the generator holds on to good and may draw from it again.
            byte[] bytes = (byte[])good.Clone();
            bytes[at] ^= (byte)(1 << bit);
            return rehash ? Rehash(bytes) : bytes;
        });

    // A flipped bit the hash no longer catches: what a reader sees from a file that another writer made.
    private static byte[] Rehash(byte[] bytes)
    {
        const int header = 12;
        // Too short to hold the 12-byte header and the 32-byte hash, so there is no payload to
        // hash.
        if (bytes.Length < header + 32)
        {
            return bytes;
        }

        // The layout is header, payload, SHA-256 of the payload. In a 100-byte file the payload is
        // 100 - 12 - 32 = 56 bytes and the hash starts at 68. Rewriting the length at offset 8 and
        // the hash undoes a flip that landed in either; flips in the first 8 bytes or the payload
        // stay.
        int payload = bytes.Length - header - 32;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), payload);
        SHA256.HashData(bytes.AsSpan(header, payload), bytes.AsSpan(header + payload));
        return bytes;
    }

    private static void ReadSettingsFile(byte[] bytes)
    {
        if (SettingsFile.TryParse(bytes, out List<KeyValuePair<string, SettingsValue>> values, out _))
        {
            // Whatever was accepted must survive a round trip with the same pairs in the same
            // order. ToDictionary throws on a repeated key, so a parse that let one through fails
            // the case too.
            Check(SettingsFile.TryParse(SettingsFile.Serialize(values.ToDictionary()), out var again, out _) && again.SequenceEqual(values), "a settings file read back differs");
        }
    }

    private static void OpenSettingsStore(byte[] bytes)
    {
        string folder = Scratch();
        string path = Path.Combine(folder, FileSettingsStore.DEFAULT_FILE_NAME);
        File.WriteAllBytes(path, bytes);
        // The first store is flushed and disposed before the second opens the same path, so the
        // value checked below has to come back through the file.
        using (var store = new FileSettingsStore(path))
        {
            store.SetInt("FUZZ", 1);
            store.FlushAndWait();
        }

        using var reopened = new FileSettingsStore(path);
        Check(reopened.GetInt("FUZZ") == 1, "a value written after a damaged file did not come back");
    }

    private static void ReadRemoteValuesCache(string text)
    {
        using var host = new EngineHost(EngineServices.ForTests());
        ISettingsStore store = host.Services.Settings;
        // The text goes under both keys before the client is created, so neither the fetched nor
        // the active values start out clean.
        store.SetString(RemoteConfigClient.KEY_FETCHED, text);
        store.SetString(RemoteConfigClient.KEY_ACTIVE, text);
        var client = new RemoteConfigClient(new ScriptedRemoteConfigSource(), store, host.Clock);
        client.SetDefaults([new("game_config", "{}"), new("time_minimize_watch_ad", 180L)]);
        client.Activate();
        // The cap bounds the time spent on a text with very many keys. The values are read only to
        // see that no conversion throws; what they convert to is not checked.
        foreach (string key in client.Keys.Take(64))
        {
            RemoteConfigValue value = client.GetValue(key);
            _ = value.StringValue;
            _ = value.BooleanValue;
            _ = value.LongValue;
            _ = value.DoubleValue;
        }
    }

    private static void ReadRemoteValuesDocument(string text)
    {
        if (RemoteValuesPayload.TryParse(text, out Dictionary<string, string> values, out _))
        {
            Check(values.Keys.All(k => k.Length is > 0 and <= RemoteValuesPayload.MAX_KEY_LENGTH), "a key out of bounds was taken");
        }
    }

    private static void ReadRuleRecord(string text)
    {
        GameConfigs read = GameConfigsReader.Read(text);
        // Read has no way to refuse, so for any text at all it must come back with a record in
        // which FindProblem finds nothing.
        Check(GameConfigsReader.FindProblem(read) == null, "the reader let an unplayable record through");
    }

    private static void ReadSavedGame(string text)
    {
        // A new host for each case keeps settings from an earlier text out of this one.
        using var host = new EngineHost(EngineServices.ForTests());
        host.Services.Settings.SetString(GameFlow.KEY_SAVE_GAME, text);
        GameFlow flow = new SceneObject(host, "GameFlow").AddComponent(new GameFlow { GameConfigs = BuiltInGameConfigs.Create() });
        GamePlayData? game = flow.LoadContinueGame();
        // Null means the save was turned down, which passes. A game that is returned must fit the
        // board size of the same built-in rules the flow was given.
        Check(game == null || SavedGameCheck.FindProblem(game, BuiltInGameConfigs.Create().BoardSize) == null, "a game the check refuses was continued");
    }

    private static void ReadWindowPlacement(byte[] bytes)
    {
        var folder = new DataFolder(Scratch());
        File.WriteAllBytes(folder.Combine(WindowPlacement.FILE_NAME), bytes);
        WindowPlacement? placement = WindowPlacement.Load(folder);
        if (placement != null)
        {
            // Checks only the size after fitting to one screen, not the position.
            PixelRect fitted = placement.FitTo([new PixelRect(0, 0, 1920, 1080)]).Rect;
            Check(fitted.Width >= WindowPlacement.MIN_WIDTH && fitted.Height >= WindowPlacement.MIN_HEIGHT, "a window too small to use");
        }
    }

    private static void ReadLeaderboards(byte[] bytes)
    {
        var folder = new DataFolder(Scratch());
        string path = folder.Combine(OnlineBoard.FILE_NAME);
        // WriteAllBytes does not create folders, so the file's own folder has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        var board = new OnlineBoard(folder);
        // No stored score can be higher than long.MaxValue, so even a full board has no ground to
        // drop this one, and the ranking can't be empty whatever the file held.
        board.Submit(BOARD, "local", "Ada", long.MaxValue, _now);
        IReadOnlyList<LeaderboardScore> ranked = board.Ranked(BOARD, LeaderboardTimeScope.AllTime, _now);
        Check(ranked.Count is > 0 and <= OnlineBoard.MAX_ENTRIES_PER_BOARD, "the board lost the new score or grew past its cap");
    }

    private static void ReadTutorialScript(string text)
    {
        TutorialScript? script = TutorialScript.Read(text, out string error);
        // Exactly one outcome is allowed: a script that contains the first step, or null with a
        // non-empty error.
        Check(script != null ? script.Find(TutorialScript.FIRST_STEP_ID) != null : error.Length > 0, "a script without its first step, or a refusal without a reason");
    }

    private static void ReadAppConfigs(byte[] bytes)
    {
        var configs = new AppConfigs();
        if (configs.Load(bytes))
        {
            foreach (string section in configs.Sections)
            {
                // An invalid section is no failure here; the call only has to return for whatever
                // Load accepted.
                _ = AppConfigsCheck.IsSectionValid(configs, section);
            }
        }
    }

    private static string Scratch()
    {
        // The same folder serves all file-based cases, so call this once per case, before writing,
        // and close the files of the case before it ends: a file left open can make the next
        // delete fail on Windows.
        string folder = Path.Combine(_scratch, "case");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Throws because an exception is the only failure FuzzTarget's sampling sees.
    /// </summary>
    private static void Check(bool condition, string what)
    {
        if (!condition)
        {
            throw new InvalidOperationException(what);
        }
    }

    /// <summary>
    /// Shows at most 200 bytes, which is 400 hex digits and just within Cut's limit, so the dump is
    /// never shortened twice.
    /// </summary>
    private static string Describe(byte[] bytes) =>
        $"{bytes.Length} bytes: {FuzzTarget.Cut(Convert.ToHexString(bytes.AsSpan(0, Math.Min(bytes.Length, 200))))}";
}
