using Timberline.Tests.Gameplay;

namespace Timberline.Tests.Reliability;

/// <summary>Plays a rule record headless with the built-in player, to show that a record the reader let through plays.</summary>
internal static class RulePlay
{
    public const int FRAMES = 60 * 6;

    /// <summary>Plays for <see cref="FRAMES"/> frames; fails on any fault the engine caught on the way.</summary>
    public static int Play(GameConfigs record, string context)
    {
        using LogCapture log = Log.Capture();
        using var stage = new PlayStage(record, autoplay: true);
        stage.RunFrames(FRAMES);

        LogEntry[] faults = log.Errors.Where(e => e.Message.StartsWith("[Routine]", StringComparison.Ordinal) || e.Message.StartsWith("[EngineHost]", StringComparison.Ordinal)).ToArray();
        Assert.True(faults.Length == 0, $"{context}: {string.Join(" | ", faults.Select(f => f.Message))}");
        Assert.True(stage.Player!.Shots > 0 || stage.Controller.IsOver, $"{context}: not one piece was shot");
        return stage.Player.Shots;
    }
}
