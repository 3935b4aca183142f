namespace Timberline.Tests.Ops;

/// <summary>
/// A headless engine for the ops services: a manual clock, a memory settings store, a switch for the network's
/// reachability and the real HTTP stack. <see cref="Pump"/> steps frames at a fixed 1/60 s; while a request is on
/// the wire it first waits for the answer (in real time), so game time never runs ahead of a real exchange on loopback.
/// </summary>
public sealed class OpsTestHost : IDisposable
{
    public const float FRAME = 1f / 60f;

    private static readonly TimeSpan _wireLimit = TimeSpan.FromSeconds(20);

    private readonly CountingHandler _wire = new();

    public OpsTestHost(MemorySettingsStore? settings = null, string? advertisingIdError = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        Clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        Host = new HeadlessStage
        {
            Seed = 7,
            Clock = Clock,
            Settings = Settings,
            Http = _wire,
            Device = new DeviceOptions { Reachability = () => Online, AdvertisingIdError = advertisingIdError },
        }.Host();
        App = TestAppService.Create(Host);
    }

    public EngineHost Host { get; }

    public ManualClock Clock { get; }

    public MemorySettingsStore Settings { get; }

    public TestAppService App { get; }

    public bool Online { get; set; } = true;

    /// <summary>Requests that reached the wire since the start.</summary>
    public int RequestsSent => _wire.Sent;

    public bool WaitForWire { get; set; } = true;

    public void Pump(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    public void PumpSeconds(float seconds) => Pump((int)Math.Ceiling(seconds / FRAME));

    /// <summary>Steps until the condition holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public void PumpUntil(Func<bool> condition, int maxFrames = 60 * 120)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            Step();
        }

        Assert.Fail($"The condition did not hold within {maxFrames} frames.");
    }

    public void Dispose() => Host.Dispose();

    private void Step()
    {
        if (WaitForWire && !SpinWait.SpinUntil(() => Host.Services.Http.InFlight == 0, _wireLimit))
        {
            Assert.Fail("A loopback request did not end in time.");
        }

        Host.Tick(FRAME);
    }

    /// <summary>Counts the requests that reach the network.</summary>
    private sealed class CountingHandler : DelegatingHandler
    {
        private int _sent;

        public CountingHandler()
            : base(new SocketsHttpHandler())
        {
        }

        public int Sent => Volatile.Read(ref _sent);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref _sent);
            return base.SendAsync(request, cancellationToken);
        }
    }
}
