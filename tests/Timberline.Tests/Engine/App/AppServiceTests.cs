/*
 * Checks how the app service turns platform notifications into events, filters addresses to open
 * and holds the settings a game may change. The tests call the `Notify...` methods as a platform
 * would and record what listeners receive. Quitting has two stages: `Quit` only records a request,
 * and `NotifyQuit` raises the event and then flushes the settings store.
 */
namespace Timberline.Tests.Engine.App;

/// <summary>
/// These tests capture or switch the static `Log`; xUnit runs the classes of one collection one
/// after another, so they do not disturb each other's log.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class AppServiceTests
{
    private readonly MemorySettingsStore _settings = new();
    private readonly AppService _app;

    public AppServiceTests()
    {
        _app = new AppService(_settings);
    }

    [Fact]
    public void PauseAndFocusAreRaisedOnlyWhenTheyChange()
    {
        var seen = new List<string>();
        _app.Paused += p => seen.Add($"pause {p}");
        _app.FocusChanged += f => seen.Add($"focus {f}");

        // The service starts focused and not paused, so this first call is already a change. Six
        // notifications give four events, because the repeated pause and the repeated focus are
        // dropped.
        _app.NotifyFocus(false);
        _app.NotifyPause(true);
        _app.NotifyPause(true);
        _app.NotifyPause(false);
        _app.NotifyFocus(true);
        _app.NotifyFocus(true);

        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], seen);
        Assert.False(_app.IsPaused);
        Assert.True(_app.IsFocused);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillHearIt()
    {
        var seen = new List<string>();
        _app.Paused += _ => throw new InvalidOperationException("boom");
        _app.Paused += p => seen.Add($"second {p}");
        _app.Quitting += () => throw new InvalidOperationException("boom");
        _app.Quitting += () => seen.Add("quit");
        using LogCapture log = Log.Capture();

        _app.NotifyPause(true);
        _app.NotifyQuit();

        Assert.Equal(["second True", "quit"], seen);
        // One error for each throwing listener, one from `Paused` and one from `Quitting`; the
        // exception reaches neither the caller nor the next listener.
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void QuitIsRaisedOnceAndFlushesTheStoreAfterTheListeners()
    {
        var order = new List<string>();
        // Records the flush count at the moment the listener runs. Seeing 0 here and 1 afterwards
        // proves that whatever a listener saves while quitting is still included in the flush.
        _app.Quitting += () => order.Add($"listener sees {_settings.FlushCount} flushes");

        _app.NotifyQuit();
        _app.NotifyQuit();

        Assert.Equal(["listener sees 0 flushes"], order);
        Assert.Equal(1, _settings.FlushCount);
        Assert.True(_app.HasQuit);
    }

    [Theory]
    [InlineData("https://play.example.test/store/apps/details?id=timberline", true)]
    [InlineData("http://example.test/", true)]
    [InlineData("mailto:support@example.test", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("xterm -e rm", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebAndMailAddressesAreOpened(string? url, bool opened)
    {
        var handed = new List<Uri>();
        // Takes the place of the real opener, so the test only collects the addresses and starts
        // no browser.
        _app.UrlOpener = handed.Add;
        using LogCapture log = Log.Capture();

        Assert.Equal(opened, _app.OpenUrl(url));

        Assert.Equal(opened ? 1 : 0, handed.Count);
        Assert.Equal(opened ? 1 : 0, _app.OpenedUrls.Count);
        // Each refused address, null and empty included, returns false and leaves exactly one
        // warning; an accepted one leaves none.
        Assert.Equal(opened ? 0 : 1, log.Warnings.Count());
    }

    [Fact]
    public void TheGameSetsFrameRateMultiTouchLogOutputAndAsksToQuit()
    {
        // `LogEnabled` writes through to the static `Log.Enabled`, so the old value is put back in
        // the `finally` even when an assert fails; otherwise later tests would run with logging
        // off.
        bool logWas = Log.Enabled;
        try
        {
            _app.TargetFrameRate = 60;
            _app.MultiTouchEnabled = false;
            _app.LogEnabled = false;
            _app.Quit();

            Assert.Equal(60, _app.TargetFrameRate);
            Assert.False(_app.MultiTouchEnabled);
            Assert.False(Log.Enabled);
            Assert.True(_app.QuitRequested);
            // Asking to quit does not quit: `HasQuit` stays false until `NotifyQuit` is called.
            Assert.False(_app.HasQuit);
        }
        finally
        {
            Log.Enabled = logWas;
        }
    }
}
