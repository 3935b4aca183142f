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

        // The engine's own fit of the game area, turned to the picture's rows, which run from the top.
        var display = new Display();
        display.SetWindowSize(picture.Width, picture.Height);
        RectF v = display.Viewport;
        var area = new PixelRect((int)v.X, picture.Height - (int)v.YMax, (int)v.Width, (int)v.Height);
        AssertColor(picture, area.X / 2, area.Height / 2, DesktopApp.LetterboxColor, "left border");
        AssertColor(picture, (area.Right + picture.Width) / 2, area.Height / 2, DesktopApp.LetterboxColor, "right border");
        AssertColor(picture, area.X + 2, area.Y + (area.Height * 2 / 10), PlaceholderGallery.BackgroundColor, "left edge of the game area");
        AssertColor(picture, area.Right - 3, area.Y + (area.Height * 2 / 10), PlaceholderGallery.BackgroundColor, "right edge of the game area");
        (int X, int Y) strip = At(area, 0.5f, PlaceholderGallery.WIDE_STRIP_SHARE);
        AssertColor(picture, strip.X, strip.Y, PlaceholderGallery.HeaderColor, "wide strip inside the game area");
        AssertColor(picture, area.X / 2, strip.Y, DesktopApp.LetterboxColor, "left border beside the wide strip");
        AssertColor(picture, (area.Right + picture.Width) / 2, strip.Y, DesktopApp.LetterboxColor, "right border beside the wide strip");
        AssertColor(picture, At(area, 0.1f, 0.95f).X, At(area, 0.1f, 0.95f).Y, PlaceholderGallery.HeaderColor, "header band");
        AssertColor(picture, At(area, 0.15f, 0.5f).X, At(area, 0.15f, 0.5f).Y, PlaceholderGallery.PanelColor, "panel");

        // Each swatch shows the header colour above the panel colour, or textures or render targets are upside down.
        foreach ((RectF share, string what) in new[] { (PlaceholderGallery.SpriteSwatchShare, "texture"), (PlaceholderGallery.TargetSwatchShare, "render target") })
        {
            (int X, int Y) top = At(area, share.Center.X, share.Y + (share.Height * 0.8f));
            (int X, int Y) bottom = At(area, share.Center.X, share.Y + (share.Height * 0.2f));
            AssertColor(picture, top.X, top.Y, PlaceholderGallery.HeaderColor, $"top of the {what} swatch");
            AssertColor(picture, bottom.X, bottom.Y, PlaceholderGallery.PanelColor, $"bottom of the {what} swatch");
        }

        // The thumbnail is a blurred capture of the whole area: its top must show the header, or captures are upside down.
        RectF t = PlaceholderGallery.ThumbnailShare;
        (int X, int Y) thumbTop = At(area, t.X + (t.Width * 0.1f), t.Y + (t.Height * 0.96f));
        (int X, int Y) thumbMiddle = At(area, t.X + (t.Width * 0.15f), t.Y + (t.Height * 0.5f));
        AssertColor(picture, thumbTop.X, thumbTop.Y, PlaceholderGallery.HeaderColor, "top of the captured thumbnail");
        AssertColor(picture, thumbMiddle.X, thumbMiddle.Y, PlaceholderGallery.PanelColor, "middle of the captured thumbnail");

        WindowPlacement? after = WindowPlacement.Load(data);
        Assert.NotNull(after);
        Assert.Equal(_remembered, after.Rect);
        Assert.True(File.Exists(data.Combine(FileSettingsStore.DEFAULT_FILE_NAME)), "the settings were not flushed at quit");
    }

    /// <summary>A point of the game area given as shares from its bottom-left, as a pixel of the picture.</summary>
    private static (int X, int Y) At(PixelRect area, float x, float y) =>
        (area.X + (int)(area.Width * x), area.Y + (int)(area.Height * (1f - y)));

    private static void AssertColor(PngImage picture, int x, int y, Color expected, string what)
    {
        (byte r, byte g, byte b, _) = picture[x, y];
        bool close = Math.Abs(r - expected.R8) <= 3 && Math.Abs(g - expected.G8) <= 3 && Math.Abs(b - expected.B8) <= 3;
        Assert.True(close, $"{what} at ({x}, {y}) is ({r}, {g}, {b}), expected ({expected.R8}, {expected.G8}, {expected.B8})");
    }
}
