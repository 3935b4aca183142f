/*
 * Launches the whole game once for each kind of corruption, with the damaged script written to a
 * temporary override folder, and requires the menu to be reached with the tutorial counted as
 * finished and no routine or host fault logged.
 */
using Timberline.Tests.Engine.Storage;
using Timberline.Tests.Flow;

namespace Timberline.Tests.Reliability;

/// <summary>A new player's first launch with a damaged tutorial script in the resource folder still reaches the menu.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class DamagedTutorialLaunchTests
{
    public static TheoryData<string> Kinds => [.. Corruption.Kinds];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AFirstLaunchOnADamagedScriptEndsInTheMenu(string kind)
    {
        // Only the first damaged version of a kind is launched; for truncation that is the script
        // cut to 1 byte.
        using var folder = new TempFolder();
        (string label, byte[] bytes) = Corruption.Apply(kind, new TutorialFileCase().Good()).First();
        File.WriteAllBytes(folder.File(TutorialScript.RESOURCE_NAME), bytes);
        using LogCapture log = Log.Capture();

        // The folder is set before the start so that the launch already reads the damaged script.
        using var stage = new AppStage(beforeStart: s => s.Host.Services.Resources.OverrideFolder = folder.Path);
        stage.RunUntilState(GameFlow.GameState.MainMenu, maxSeconds: 60);
        stage.RunUntilInteractable();

        Assert.True(stage.Flow.IsTutorialFinished, label);
        LogEntry[] faults = [.. log.Errors.Where(e => e.Message.StartsWith("[Routine]", StringComparison.Ordinal) || e.Message.StartsWith("[EngineHost]", StringComparison.Ordinal))];
        Assert.True(faults.Length == 0, $"{label}: {string.Join(" | ", faults.Select(f => f.Message))}");
    }
}
