using Timberline.Desktop;
using Timberline.Tools;

namespace Timberline.Tests.Desktop;

/// <summary>The real program in a real window: its picture captured and checked pixel by pixel.</summary>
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
        WindowPlacement.FromRect(_remembered).Save(data);

        (PngImage picture, PixelRect area) = Run(data, "--gallery");

        Assert.Equal((_remembered.Width, _remembered.Height), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColors() > 64, $"the picture is nearly blank ({picture.DistinctColors()} colours)");
        AssertBorders(picture, area, 0.5f);
        AssertColor(picture, area.X + 2, At(area, 0f, 0.5f).Y, GalleryLook.Background, "left edge of the game area");
        AssertColor(picture, area.Right - 3, At(area, 0f, 0.5f).Y, GalleryLook.Background, "right edge of the game area");
        AssertColor(picture, At(area, 0.05f, 1f - (GalleryLook.HEADER_SHARE / 4f)), GalleryLook.Header, "header band");
        AssertColor(picture, At(area, 0.5f, 0.5f), GalleryLook.Panel, "score panel at the centre");
        AssertColor(picture, At(area, 0.5f - (GalleryLook.PANEL_HALF_WIDTH_SHARE * 0.9f), 0.5f), GalleryLook.Panel, "score panel's left side");

        WindowPlacement? after = WindowPlacement.Load(data);
        Assert.NotNull(after);
        Assert.Equal(_remembered, after.Rect);
        Assert.True(File.Exists(data.Combine(FileSettingsStore.DEFAULT_FILE_NAME)), "the settings were not flushed at quit");
    }

    [WindowFact]
    public void TexturesTargetsAndCapturesReadTheRightWayUpAndStayInTheGameArea()
    {
        var data = new DataFolder(Path.Combine(_root, "data"));
        WindowPlacement.FromRect(_remembered).Save(data);

        (PngImage picture, PixelRect area) = Run(data, "--render-check");

        AssertBorders(picture, area, 0.5f);
        AssertColor(picture, At(area, 0.1f, 0.95f), RenderCheckScene.HeaderColor, "header band");
        AssertColor(picture, At(area, 0.15f, 0.5f), RenderCheckScene.PanelColor, "panel");

        // A strip laid out wider than the area: inside it shows, in the borders it must not.
        AssertColor(picture, At(area, 0.5f, RenderCheckScene.WIDE_STRIP_SHARE), RenderCheckScene.HeaderColor, "wide strip inside the game area");
        AssertBorders(picture, area, RenderCheckScene.WIDE_STRIP_SHARE);

        // Each swatch shows the header colour above the panel colour, or textures or render targets are upside down.
        foreach ((RectF share, string what) in new[] { (RenderCheckScene.SpriteSwatchShare, "texture"), (RenderCheckScene.TargetSwatchShare, "render target") })
        {
            AssertColor(picture, At(area, share.Center.X, share.Y + (share.Height * 0.8f)), RenderCheckScene.HeaderColor, $"top of the {what} swatch");
            AssertColor(picture, At(area, share.Center.X, share.Y + (share.Height * 0.2f)), RenderCheckScene.PanelColor, $"bottom of the {what} swatch");
        }

        // The thumbnail is a blurred capture of the whole area: its top must show the header, or captures are upside down.
        RectF t = RenderCheckScene.ThumbnailShare;
        AssertColor(picture, At(area, t.X + (t.Width * 0.1f), t.Y + (t.Height * 0.96f)), RenderCheckScene.HeaderColor, "top of the captured thumbnail");
        AssertColor(picture, At(area, t.X + (t.Width * 0.15f), t.Y + (t.Height * 0.5f)), RenderCheckScene.PanelColor, "middle of the captured thumbnail");
    }

    [WindowFact]
    public void TheGameInAWideWindowShowsItsEveningSkyBesideTheGameArea()
    {
        var data = new DataFolder(Path.Combine(_root, "wide"));
        WindowPlacement.FromRect(_remembered).Save(data);
        string shot = Path.Combine(_root, "wide.png");
        (int exitCode, string output) = DesktopRun.Run("--frames", "60", "--screenshot", shot, "--data-dir", data.Root);
        DesktopRun.WriteMarker();
        Assert.True(exitCode == 0, $"the program ended with {exitCode}:\n{output}");
        PngImage picture = PngImage.Load(shot);
        var display = new Display();
        display.SetWindowSize(picture.Width, picture.Height);
        int left = (int)display.Viewport.X;
        Assert.True(left > 40, "the window is not wide enough to have bars");

        // Down the left bar: the sky, darkening towards the top, not one plain colour.
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < picture.Height; y += 8)
        {
            (byte r, byte g, byte b, _) = picture[left / 2, y];
            colours.Add((r, g, b));
        }

        Assert.True(colours.Count > 12, $"the bar shows {colours.Count} colours");
        Assert.DoesNotContain((DesktopApp.LetterboxColor.R8, DesktopApp.LetterboxColor.G8, DesktopApp.LetterboxColor.B8), colours);
    }

    /// <summary>Runs the program for a few frames, and returns its picture and the game area in the picture's rows.</summary>
    private (PngImage Picture, PixelRect Area) Run(DataFolder data, string scene)
    {
        string shot = Path.Combine(_root, "picture.png");
        (int exitCode, string output) = DesktopRun.RunTool(scene, "--screenshot", shot, "--frames", $"{FRAMES}", "--data-dir", data.Root);
        DesktopRun.WriteMarker();

        Assert.True(exitCode == 0, $"the program ended with {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), $"no picture was saved:\n{output}");
        PngImage picture = PngImage.Load(shot);

        // The engine's own fit of the game area, turned to the picture's rows, which run from the top.
        var display = new Display();
        display.SetWindowSize(picture.Width, picture.Height);
        RectF v = display.Viewport;
        return (picture, new PixelRect((int)v.X, picture.Height - (int)v.YMax, (int)v.Width, (int)v.Height));
    }

    private static void AssertBorders(PngImage picture, PixelRect area, float heightShare)
    {
        int y = At(area, 0f, heightShare).Y;
        AssertColor(picture, area.X / 2, y, DesktopApp.LetterboxColor, "left border");
        AssertColor(picture, (area.Right + picture.Width) / 2, y, DesktopApp.LetterboxColor, "right border");
    }

    /// <summary>A point of the game area given as shares from its bottom-left, as a pixel of the picture.</summary>
    private static (int X, int Y) At(PixelRect area, float x, float y) =>
        (area.X + Math.Min((int)(area.Width * x), area.Width - 1), area.Y + Math.Min((int)(area.Height * (1f - y)), area.Height - 1));

    private static void AssertColor(PngImage picture, (int X, int Y) at, Color expected, string what) =>
        AssertColor(picture, at.X, at.Y, expected, what);

    private static void AssertColor(PngImage picture, int x, int y, Color expected, string what)
    {
        (byte r, byte g, byte b, _) = picture[x, y];
        bool close = Math.Abs(r - expected.R8) <= 3 && Math.Abs(g - expected.G8) <= 3 && Math.Abs(b - expected.B8) <= 3;
        Assert.True(close, $"{what} at ({x}, {y}) is ({r}, {g}, {b}), expected ({expected.R8}, {expected.G8}, {expected.B8})");
    }
}
