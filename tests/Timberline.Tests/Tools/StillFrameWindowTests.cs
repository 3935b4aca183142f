using System.Text.Json;
using Timberline.Tests.Desktop;
using Timberline.Tools;

namespace Timberline.Tests.Tools;

/// <summary>
/// In the real window, a screen that does not change is drawn once and then shown again without drawing, while one
/// that moves is drawn every frame; the picture saved from a still screen is still the whole screen.
/// </summary>
public sealed class StillFrameWindowTests : IDisposable
{
    private const int FRAMES = 120;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "tl-still-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [WindowFact]
    public void ThePauseMenuIsShownAgainWithoutDrawingAndTheBusiestBoardIsDrawnEveryFrame()
    {
        (double pausedDrawn, PngImage paused) = Run(BenchScenes.PAUSED);
        Assert.InRange(pausedDrawn, 0.0, 0.25);
        Assert.True(paused.DistinctColors() > 64, $"the picture of the still screen is nearly blank ({paused.DistinctColors()} colours)");

        (double worstDrawn, _) = Run(BenchScenes.WORST);
        Assert.Equal(1.0, worstDrawn);
    }

    /// <summary>The share of the measured frames that were drawn, and the picture of the last one.</summary>
    private (double Drawn, PngImage Picture) Run(string scene)
    {
        string shot = Path.Combine(_root, $"{scene}.png");
        string report = Path.Combine(_root, $"{scene}.json");
        (int exitCode, string output) = DesktopRun.RunTool("--bench-scene", scene, "--seed", "1", "--frames", $"{FRAMES}",
            "--screenshot", shot, "--bench-report", report, "--data-dir", Path.Combine(_root, scene));
        DesktopRun.WriteMarker();
        Assert.True(exitCode == 0 && File.Exists(report) && File.Exists(shot), $"the program ended with {exitCode}:\n{output}");

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(report));
        return (doc.RootElement.GetProperty("perFrame").GetProperty("drawn").GetDouble(), PngImage.Load(shot));
    }
}
