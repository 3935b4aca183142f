/*
 * Passes stored bytes through a memory settings store and the game's config reader, then names the
 * outcome by comparing the result's JSON with that of the built-in and the remote record.
 */
using System.Text;

namespace Timberline.Tests.Reliability;

/// <summary>The rule record stored under "GAME_CONFIG" from an earlier remote value, read at launch.</summary>
internal sealed class GameConfigFileCase : StoredFile
{
    public override string Name => "GAME_CONFIG";

    /// <summary>
    /// Must stay different from the built-in record, or Read would report an intact file as
    /// BuiltIn, and must pass FindProblem.
    /// </summary>
    public static GameConfigs Remote()
    {
        GameConfigs record = BuiltInGameConfigs.Create();
        record.ConfigID = "remote_spring";
        record.BoardSize = 8;
        record.InitRows = 7;
        record.ScoreConfigs = [40, 60, 90, 130, 180];
        return record;
    }

    /// <summary>
    /// Lets empty content end in the built-in record without a warning.
    /// </summary>
    public override bool EmptyMeansNone => true;

    public override byte[] Good() => Encoding.UTF8.GetBytes(JsonObjectSerializer.ToJson(Remote(), GameRecords.Default));

    public override FileOutcome Read(byte[] content)
    {
        var store = new MemorySettingsStore();
        // Decoding replaces invalid UTF-8 with U+FFFD, so the reader meets damaged bytes as
        // altered text.
        store.SetString("GAME_CONFIG", Encoding.UTF8.GetString(content));

        GameConfigs read = GameConfigsReader.Read(store.GetString("GAME_CONFIG"));
        // Holds for every outcome: whatever was stored, the reader must hand back a record without
        // problems.
        Assert.Null(GameConfigsReader.FindProblem(read));
        string json = JsonObjectSerializer.ToJson(read, GameRecords.Default);
        if (json == JsonObjectSerializer.ToJson(BuiltInGameConfigs.Create(), GameRecords.Default))
        {
            return FileOutcome.BuiltIn;
        }

        if (json == JsonObjectSerializer.ToJson(Remote(), GameRecords.Default))
        {
            return FileOutcome.Good;
        }

        // A record that passed the reader's checks must play.
        RulePlay.Play(read, json);
        return FileOutcome.OtherValid;
    }
}
