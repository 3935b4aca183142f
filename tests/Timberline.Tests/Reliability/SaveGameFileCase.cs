using System.Text;
using Timberline.Tests.Gameplay;

namespace Timberline.Tests.Reliability;

/// <summary>
/// The unfinished game stored under "SAVE_GAME": read at launch the way the flow reads it, and when it is let
/// through, continued and played on for a while.
/// </summary>
internal sealed class SaveGameFileCase : StoredFile
{
    private static readonly Lazy<byte[]> _good = new(Play);

    public override string Name => GameFlow.KEY_SAVE_GAME;

    public override bool EmptyMeansNone => true;

    public override byte[] Good() => _good.Value;

    public static string GoodText => Encoding.UTF8.GetString(_good.Value);

    public override FileOutcome Read(byte[] content)
    {
        GamePlayData? data = Load(Encoding.UTF8.GetString(content));
        if (data == null)
        {
            return FileOutcome.BuiltIn;
        }

        string read = JsonObjectSerializer.ToJson(data, GameRecords.Default);
        PlayOn(data, read);
        return read == GoodText ? FileOutcome.Good : FileOutcome.OtherValid;
    }

    /// <summary>The stored text read as the flow reads it at launch: the game to continue, or null.</summary>
    public static GamePlayData? Load(string text)
    {
        using var host = new EngineHost(EngineServices.ForTests());
        host.Services.Settings.SetString(GameFlow.KEY_SAVE_GAME, text);
        GameFlow flow = new SceneObject(host, "GameFlow").AddComponent(new GameFlow { GameConfigs = BuiltInGameConfigs.Create() });
        return flow.LoadContinueGame();
    }

    /// <summary>Continues the game and lets the built-in player play on; fails on any fault the engine caught.</summary>
    public static void PlayOn(GamePlayData data, string context)
    {
        using var stage = new PlayStage(autoplay: true, setup: false);
        using LogCapture log = Log.Capture();
        stage.Controller.ContinueGame(data, stage.Config, 0, stage.Flow, stage.Flow);
        int turn = data.CurrentTurn;
        stage.RunUntil(() => stage.Controller.IsOver || stage.Controller.CurrentTurn >= turn + 10, 60 * 30);
        LogEntry[] faults = [.. log.Errors.Where(e => e.Message.StartsWith("[Routine]", StringComparison.Ordinal) || e.Message.StartsWith("[EngineHost]", StringComparison.Ordinal))];
        Assert.True(faults.Length == 0, $"{context}: {string.Join(" | ", faults.Select(f => f.Message))}");
        Assert.True(stage.Player!.Shots > 0 || stage.Controller.IsOver, $"{context}: the continued game could not be played.");
        GamePlayData now = stage.Controller.GetGamePlayData();
        Assert.DoesNotContain(now.BoardData.Cells, c => c == CellColor.None);
        Assert.All(now.AvailableColors.Concat(now.CurrentColors), c => Assert.True(BoardLimits.IsPlayableColor(c), $"{context}: colour {c} came into play"));
    }

    // A game a few moves in, with a countdown cell on the board, saved as the flow saves it.
    private static byte[] Play()
    {
        using var stage = new PlayStage(autoplay: true);
        Assert.True(stage.RunUntil(() => stage.Player!.Shots >= 12 && stage.Controller.IsWaitingForShot && stage.Controller.GetGamePlayData().BoardData.PosCellCountdown >= 0, 60 * 60));
        return Encoding.UTF8.GetBytes(JsonObjectSerializer.ToJson(stage.Controller.GetGamePlayData(), GameRecords.Default));
    }
}
