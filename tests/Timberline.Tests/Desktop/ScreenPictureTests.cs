using Timberline.Desktop;
using Timberline.Tools;

namespace Timberline.Tests.Desktop;

/// <summary>The screens of <c>--screen</c> in a real 540 × 960 window, where the capture and its blur are the backend's own.</summary>
public sealed class ScreenPictureTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tl-screens-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [WindowFact]
    public void TheCelebrationShowsOverABlurredCaptureOfTheGame()
    {
        PngImage picture = Picture(ScreenPreview.HIGH_SCORE, 300);

        Assert.True(picture.DistinctColors() > 256, $"the picture is nearly blank ({picture.DistinctColors()} colours)");

        // The board's rows in the capture are blurred: where a sharp picture has dozens of cell edges along a row,
        // the blurred one has next to none.
        int steps = 0;
        foreach (int y in (ReadOnlySpan<int>)[picture.Height * 110 / 960, picture.Height * 170 / 960])
        {
            for (int x = 1; x < picture.Width; x++)
            {
                (byte r0, byte g0, byte b0, _) = picture[x - 1, y];
                (byte r1, byte g1, byte b1, _) = picture[x, y];
                if (Math.Abs(r1 - r0) + Math.Abs(g1 - g0) + Math.Abs(b1 - b0) > 24)
                {
                    steps++;
                }
            }
        }

        Assert.True(steps < 8, $"{steps} sharp edges along two rows of the blurred board");
    }

    private PngImage Picture(string screen, int frames)
    {
        var data = new DataFolder(Path.Combine(_root, "data"));
        WindowPlacement.FromRect(new PixelRect(0, 0, 540, 960)).Save(data);
        string shot = Path.Combine(_root, screen + ".png");
        (int exitCode, string output) = DesktopRun.RunTool("--screen", screen, "--seed", "1", "--screenshot", shot, "--frames", $"{frames}", "--data-dir", data.Root);

        Assert.True(exitCode == 0, $"the program ended with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"no picture was saved:\n{output}");
        PngImage picture = PngImage.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        return picture;
    }
}
