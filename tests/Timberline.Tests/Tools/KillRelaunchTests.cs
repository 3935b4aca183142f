using Timberline.Tests.Desktop;
using Timberline.Tools;

namespace Timberline.Tests.Tools;

/// <summary>
/// The short version of the kill-and-relaunch drill (the full one is the tools' "kill-relaunch" command):
/// the program killed a few times during automatic play, every relaunch clean.
/// </summary>
public sealed class KillRelaunchTests : IDisposable
{
    private const int RUNS = 2;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "tl-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [WindowFact]
    public void TheProgramKilledDuringAutomaticPlayRelaunchesCleanlyAndKeepsItsStoredGame()
    {
        Directory.CreateDirectory(_root);
        var lines = new List<string>();
        var drill = new KillRelaunchDrill(_root, seed: 7, lines.Add, DesktopRun.ProgramPath);

        IReadOnlyList<string> failures = drill.Run(RUNS, maxKillDelaySeconds: 3);

        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Equal(RUNS + 1, lines.Count);
    }
}
