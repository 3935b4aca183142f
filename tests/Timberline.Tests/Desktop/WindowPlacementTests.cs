/*
 * Checks where the window opens: FirstOn picks a place when nothing is remembered, FitTo corrects
 * a remembered rectangle against the present screens, and Save and Load carry it between runs
 * through a DataFolder. Load answers null when there is nothing usable, and logs a warning only if
 * a file was there.
 */
using Timberline.Desktop;

namespace Timberline.Tests.Desktop;

public sealed class WindowPlacementTests : IDisposable
{
    private static readonly PixelRect _screen = new(0, 0, 1920, 1080);
    /// <summary>
    /// Starts where the first screen ends, since both share one set of desktop coordinates.
    /// </summary>
    private static readonly PixelRect _rightScreen = new(1920, 0, 1280, 1024);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tl-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that only work out rectangles never create the folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// The height is 85% of the screen's and the width 9/16 of that: 1080 gives 918 and 516,
    /// centred at (1920 - 516) / 2 = 702. On 300 x 200 the least size of 180 x 320 wins, so y is
    /// (200 - 320) / 2 = -60.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1920, 1080, 702, 81, 516, 918)]
    [InlineData(0, 0, 1280, 1024, 395, 77, 489, 870)]
    [InlineData(1920, 0, 1280, 1024, 2315, 77, 489, 870)]
    [InlineData(0, 0, 800, 600, 256, 45, 287, 510)]
    [InlineData(0, 0, 300, 200, 60, -60, 180, 320)]
    public void AFirstWindowIsPortraitAndCentred(int mx, int my, int mw, int mh, int x, int y, int w, int h)
    {
        WindowPlacement first = WindowPlacement.FirstOn(new PixelRect(mx, my, mw, mh));

        Assert.Equal(new PixelRect(x, y, w, h), first.Rect);
    }

    /// <summary>
    /// A window may hang off the side, but its top must be on a screen: at y = -500 with height 900
    /// the lower part would still show, yet it is moved. It is then centred on the first screen
    /// with its size kept: (1920 - 500) / 2 = 710 and (1080 - 900) / 2 = 90.
    /// </summary>
    public static TheoryData<string, PixelRect, PixelRect> Remembered => new()
    {
        { "fits as it is", new PixelRect(100, 50, 500, 900), new PixelRect(100, 50, 500, 900) },
        { "on the second screen", new PixelRect(2000, 10, 400, 700), new PixelRect(2000, 10, 400, 700) },
        { "too tall for the screen", new PixelRect(100, 0, 700, 3000), new PixelRect(100, 0, 700, 1080) },
        { "smaller than the least", new PixelRect(100, 100, 20, 30), new PixelRect(100, 100, 180, 320) },
        { "hanging off the right edge", new PixelRect(3100, 20, 400, 700), new PixelRect(3100, 20, 400, 700) },
        { "title bar above every screen", new PixelRect(100, -500, 500, 900), new PixelRect(710, 90, 500, 900) },
        { "on a screen that is gone", new PixelRect(5000, 5000, 500, 900), new PixelRect(710, 90, 500, 900) },
    };

    [Theory]
    [MemberData(nameof(Remembered))]
    public void ARememberedWindowStaysReachable(string because, PixelRect saved, PixelRect expected)
    {
        WindowPlacement fitted = WindowPlacement.FromRect(saved).FitTo([_screen, _rightScreen]);

        Assert.True(expected == fitted.Rect, $"{because}: {fitted.Rect}");
    }

    [Fact]
    public void SurvivesARestart()
    {
        var folder = new DataFolder(_dir);
        WindowPlacement.FromRect(new PixelRect(-30, 40, 560, 990)).Save(folder);

        WindowPlacement? loaded = WindowPlacement.Load(folder);

        Assert.NotNull(loaded);
        Assert.Equal(new PixelRect(-30, 40, 560, 990), loaded.Rect);
    }

    /// <summary>
    /// Well-formed JSON is refused too when a size is zero or negative or has the wrong type, so a
    /// caller never gets an empty window.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"X\":1,\"Y\":2,\"Width\":0,\"Height\":100}")]
    [InlineData("{\"X\":1,\"Y\":2,\"Width\":-5,\"Height\":-5}")]
    [InlineData("{\"Width\":\"wide\"}")]
    [InlineData("\0\0\0\0")]
    public void AnUnreadableFileMeansAFirstWindow(string content)
    {
        var folder = new DataFolder(_dir);
        File.WriteAllText(folder.Combine(WindowPlacement.FILE_NAME), content);
        using LogCapture log = Log.Capture();

        Assert.Null(WindowPlacement.Load(folder));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void NoFileMeansAFirstWindowWithoutComplaint()
    {
        using LogCapture log = Log.Capture();

        Assert.Null(WindowPlacement.Load(new DataFolder(_dir)));
        Assert.Empty(log.Entries);
    }
}
