using Timberline.Desktop;

namespace Timberline.Tests.Desktop;

/// <summary>The real program in a real window: the gallery drawn, captured and checked pixel by pixel.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private const int FRAMES = 30;

    // A landscape window, so the picture also shows the portrait area kept whole and centred between borders.
    private static readonly PixelRect _remembered = new(40, 30, 900, 640);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "tl-smoke-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [WindowFact]
    public void GalleryOpensInTheRememberedWindowAndShowsItsLayout()
    {
        var data = new DataFolder(Path.Combine(_root, "data"));
        string shot = Path.Combine(_root, "gallery.png");
        WindowPlacement.FromRect(_remembered).Save(data);

        (int exitCode, string output) = DesktopRun.Run("--gallery", "--screenshot", shot, "--frames", $"{FRAMES}", "--data-dir", data.Root);
        DesktopRun.WriteMarker();

        Assert.True(exitCode == 0, $"the program ended with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"no picture was saved:\n{output}");
        PngImage picture = PngImage.Load(shot);
        Assert.Equal((_remembered.Width, _remembered.Height), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColors() > 16, $"the picture is nearly blank ({picture.DistinctColors()} colours)");

        PixelRect area = PortraitViewport.Fit(picture.Width, picture.Height);
        AssertColor(picture, area.X / 2, area.Height / 2, FrameLoop.BorderColor, "left border");
        AssertColor(picture, (area.Right + picture.Width) / 2, area.Height / 2, FrameLoop.BorderColor, "right border");
        AssertColor(picture, area.X + 2, area.Height / 2, PlaceholderGallery.BackgroundColor, "left edge of the game area");
        AssertColor(picture, area.Right - 3, area.Height / 2, PlaceholderGallery.BackgroundColor, "right edge of the game area");
        AssertColor(picture, area.X + (area.Width / 10), area.Y + (area.Height / 20), PlaceholderGallery.HeaderColor, "header band");
        AssertColor(picture, area.X + (area.Width / 2), area.Y + (area.Height / 2), PlaceholderGallery.PanelColor, "centre panel");

        WindowPlacement? after = WindowPlacement.Load(data);
        Assert.NotNull(after);
        Assert.Equal(_remembered, after.Rect);
        Assert.True(File.Exists(data.Combine(FileSettingsStore.DEFAULT_FILE_NAME)), "the settings were not flushed at quit");
    }

    private static void AssertColor(PngImage picture, int x, int y, Raylib_cs.Color expected, string what)
    {
        (byte r, byte g, byte b, _) = picture[x, y];
        bool close = Math.Abs(r - expected.R) <= 2 && Math.Abs(g - expected.G) <= 2 && Math.Abs(b - expected.B) <= 2;
        Assert.True(close, $"{what} at ({x}, {y}) is ({r}, {g}, {b}), expected ({expected.R}, {expected.G}, {expected.B})");
    }
}
