namespace Timberline.Engine;

/// <summary>
/// What the host is given from outside: the clock, chance and the settings store, and the platform services.
/// The optional ones default to their headless forms, built on first use.
/// </summary>
public sealed class EngineServices
{
    private HttpTransport? _http;
    private TextResources? _resources;
    private TemplateRegistry? _templates;
    private IAudioBackend? _audio;
    private AppService? _app;
    private DeviceService? _device;
    private IRenderBackend? _renderBackend;
    private IInputSource? _inputSource;

    public required IClock Clock { get; init; }

    public required IRandomSource Random { get; init; }

    public required ISettingsStore Settings { get; init; }

    /// <summary>The real network unless a test gives a transport around an <see cref="HttpHook"/>.</summary>
    public HttpTransport Http
    {
        get => _http ??= HttpTransport.Shared;
        init => _http = value;
    }

    public TextResources Resources
    {
        get => _resources ??= new TextResources();
        init => _resources = value;
    }

    public TemplateRegistry Templates
    {
        get => _templates ??= new TemplateRegistry();
        init => _templates = value;
    }

    public IAudioBackend Audio
    {
        get => _audio ??= new HeadlessAudioBackend();
        init => _audio = value;
    }

    public AppService App
    {
        get => _app ??= new AppService(Settings);
        init => _app = value;
    }

    public DeviceService Device
    {
        get => _device ??= new DeviceService(Settings);
        init => _device = value;
    }

    /// <summary>What draws; the headless backend, 720 × 1280, unless the platform gives its own.</summary>
    public IRenderBackend RenderBackend
    {
        get => _renderBackend ??= new HeadlessRenderBackend();
        init => _renderBackend = value;
    }

    /// <summary>The pointer and keys; a scripted <see cref="HeadlessInput"/> unless the platform gives its own.</summary>
    public IInputSource InputSource
    {
        get => _inputSource ??= new HeadlessInput();
        init => _inputSource = value;
    }

    /// <summary>
    /// A real run: the system clock, chance from the seed (unseeded without one), the settings file in the data
    /// folder, the real network and the system's view of reachability.
    /// </summary>
    public static EngineServices ForDesktop(DataFolder data, int? seed = null, IAudioBackend? audio = null, DeviceOptions? device = null, IRenderBackend? renderBackend = null, IInputSource? inputSource = null)
    {
        var settings = new FileSettingsStore(data.Combine(FileSettingsStore.DEFAULT_FILE_NAME));
        return new EngineServices
        {
            Clock = new SystemClock(),
            Random = new RandomSource(seed),
            Settings = settings,
            Audio = audio ?? new HeadlessAudioBackend(),
            RenderBackend = renderBackend ?? new HeadlessRenderBackend(),
            InputSource = inputSource ?? new HeadlessInput(),
            Device = new DeviceService(settings, device ?? new DeviceOptions { Dpi = 96f, Reachability = DeviceOptions.SystemReachability }),
        };
    }

    /// <summary>Headless hosts for tests and benchmarks.</summary>
    public static EngineServices ForTests(int seed = 1, DateTime? utcNow = null) => new()
    {
        Clock = new ManualClock(utcNow ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
        Random = new RandomSource(seed),
        Settings = new MemorySettingsStore(),
    };
}
