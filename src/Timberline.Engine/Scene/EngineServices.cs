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
    private readonly Dictionary<Type, object> _added = [];

    public required IClock Clock { get; init; }

    public required IRandomSource Random { get; init; }

    public required ISettingsStore Settings { get; init; }

    /// <summary>
    /// A replayable run: what would happen on other threads or after real time (adverts' callbacks, remote answers,
    /// reading large documents and files) happens in frame order on the engine's clock instead, so that a run
    /// depends only on its seed, its frame numbers and its input.
    /// </summary>
    public bool FrameExact { get; init; }

    /// <summary>The real network unless a test gives a transport around an <see cref="HttpHook"/>; answered in frame order in a frame-exact run.</summary>
    public HttpTransport Http
    {
        get => _http ??= FrameExact ? HttpTransport.Shared.InFrameOrder() : HttpTransport.Shared;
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
    /// A service from outside the engine (an SDK stand-in), by its type: the one set before, or one made now from
    /// <paramref name="state"/> and kept. Safe from any thread. The state spares the caller a closure, so a lookup of
    /// one that exists allocates nothing.
    /// </summary>
    public T GetOrAdd<T, TState>(TState state, Func<TState, T> create)
        where T : class
    {
        lock (_added)
        {
            if (_added.TryGetValue(typeof(T), out object? service))
            {
                return (T)service;
            }

            T made = create(state);
            _added[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>Sets the service of its type, for a host that has not asked for it yet or to replace it; the one replaced is disposed.</summary>
    public void Set<T>(T service)
        where T : class
    {
        object? old;
        lock (_added)
        {
            _added.TryGetValue(typeof(T), out old);
            _added[typeof(T)] = service;
        }

        if (old != null && !ReferenceEquals(old, service))
        {
            (old as IDisposable)?.Dispose();
        }
    }

    /// <summary>The service of its type if one was set or made.</summary>
    public T? Find<T>()
        where T : class
    {
        lock (_added)
        {
            return _added.TryGetValue(typeof(T), out object? service) ? (T)service : null;
        }
    }

    /// <summary>The host these services now serve: answers that come on the main thread go through it.</summary>
    internal void Attach(EngineHost host)
    {
        Device.MainThread = host.RunOnMainThread;
        (Audio as HeadlessAudioBackend)?.Attach(host.Time);
    }

    /// <summary>The host has ended: the services set or made for it are let go (and disposed).</summary>
    internal void Detach(EngineHost host)
    {
        object[] added;
        lock (_added)
        {
            added = [.. _added.Values];
            _added.Clear();
        }

        foreach (object service in added)
        {
            (service as IDisposable)?.Dispose();
        }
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
