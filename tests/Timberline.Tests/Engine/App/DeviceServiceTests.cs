/*
 * Checks the device service and the two ready-made service sets, one for desktop and one for
 * tests. Most tests build a `DeviceService` from a settings store and a `DeviceOptions`, then
 * compare what it reports with what was configured. Identity lives in the store rather than in the
 * service, so a restart is played by opening a second store on the same file. Only the advertising
 * id query needs a running host, since its answer arrives with a frame.
 */
using Timberline.Tests.Engine.Storage;

namespace Timberline.Tests.Engine.App;

public sealed class DeviceServiceTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheAdvertisingIdIsMadeOnceAndKeptAcrossRestarts()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.dat");
        var store = new FileSettingsStore(path);

        string id = new DeviceService(store).AdvertisingId;
        // A second store reads the same file below, so pending writes must be finished before it
        // is opened.
        store.WaitForWrites();

        Assert.True(Guid.TryParse(id, out _));
        Assert.Equal(id, new DeviceService(store).AdvertisingId);
        Assert.Equal(id, new DeviceService(new FileSettingsStore(path)).AdvertisingId);
        // An empty store produces a different id, so the id is generated and not derived from the
        // machine.
        Assert.NotEqual(id, new DeviceService(new MemorySettingsStore()).AdvertisingId);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(null, false)]
    [InlineData("Service not available", true)]
    public void TheAdvertisingIdQueryAnswersOnTheNextFrame(string? error, bool tracking)
    {
        using EngineHost host = new HeadlessStage { Device = new DeviceOptions { AdvertisingIdError = error, AdTrackingEnabled = tracking } }.Host();
        DeviceService device = host.Services.Device;
        var answers = new List<(AdvertisingIdAnswer Answer, long Frame)>();

        // The callback also notes the frame count, which shows that the answer comes in frame 1
        // and not from inside the request.
        device.RequestAdvertisingId(a => answers.Add((a, host.Time.FrameCount)));
        Assert.Empty(answers);
        host.Tick(0.016f);

        (AdvertisingIdAnswer answer, long frame) = Assert.Single(answers);
        Assert.Equal(1, frame);
        Assert.Equal(error ?? string.Empty, answer.Error);
        Assert.Equal(error == null ? device.AdvertisingId : string.Empty, answer.Id);
        // An error wins over the options: the third row has tracking on, yet its answer reports no
        // id and tracking off.
        Assert.Equal(error == null && tracking, answer.TrackingEnabled);
    }

    [Fact]
    public void ScreenMetricsFollowTheWindow()
    {
        var device = new DeviceService(new MemorySettingsStore(), new DeviceOptions { ScreenWidth = 720, ScreenHeight = 1280, Dpi = 320f });

        // Density is dpi / 160: 320 gives 2 here, and 96 gives 0.6 after the first `SetScreen`.
        Assert.Equal(2f, device.Density);
        Assert.Equal(new RectF(0f, 0f, 720f, 1280f), device.SafeArea);

        device.SetScreen(540, 960, dpi: 96f, safeArea: new RectF(0f, 40f, 540f, 880f));

        Assert.Equal((540, 960), (device.ScreenWidth, device.ScreenHeight));
        Assert.Equal(0.6f, device.Density, 5);
        Assert.Equal(40f, device.SafeArea.Y);

        // An explicit density takes precedence over the dpi. With no safe area passed, the earlier
        // inset of 40 is dropped and the safe area is the whole window again.
        device.SetScreen(540, 960, density: 1.5f);
        Assert.Equal(1.5f, device.Density);
        Assert.Equal(new RectF(0f, 0f, 540f, 960f), device.SafeArea);
    }

    [Fact]
    public void HapticsAreOffAndTheNetworkIsAskedAfreshUnlessConfigured()
    {
        bool online = true;
        // The delegate reads the captured `online` variable, so changing it between two reads
        // shows that reachability is asked for each time and not remembered.
        var device = new DeviceService(new MemorySettingsStore(), new DeviceOptions { Reachability = () => online, ApiLevel = 22 });

        Assert.False(device.HapticsSupported);
        Assert.Equal(22, device.ApiLevel);
        Assert.True(device.IsInternetReachable);
        online = false;
        Assert.False(device.IsInternetReachable);
        Assert.True(new DeviceService(new MemorySettingsStore(), new DeviceOptions { HapticsSupported = true }).HapticsSupported);
    }

    [Fact]
    public void DesktopServicesKeepTheSettingsInTheDataFolder()
    {
        using var folder = new TempFolder();
        EngineServices services = EngineServices.ForDesktop(new DataFolder(folder.Path), seed: 3);

        services.Settings.SetInt("SFX", 0);
        // Quitting flushes the store, which puts the value on disk before another store opens the
        // file.
        services.App.NotifyQuit();

        Assert.IsType<SystemClock>(services.Clock);
        // The fallback is 1, so reading 0 proves that the value was found in the file; a missing
        // key would give 1.
        Assert.Equal(0, new FileSettingsStore(folder.File(FileSettingsStore.DEFAULT_FILE_NAME)).GetInt("SFX", 1));
        Assert.False(services.Device.HapticsSupported);
    }

    [Fact]
    public void TestServicesComeWithHeadlessPlatformDefaults()
    {
        EngineServices services = _host.Services;

        Assert.IsType<HeadlessAudioBackend>(services.Audio);
        // Reading the property twice must give the same object, or listeners and state set through
        // one read would be lost to the next.
        Assert.Same(services.App, services.App);
        Assert.Same(services.Device, services.Device);
        Assert.Same(HttpTransport.Shared, services.Http);
        Assert.Empty(services.Templates.Names);
        Assert.Null(services.Resources.OverrideFolder);
        Assert.Equal(-1, services.App.TargetFrameRate);
    }
}
