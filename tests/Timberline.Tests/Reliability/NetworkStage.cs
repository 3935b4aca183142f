using Timberline.Tests.Ops;

namespace Timberline.Tests.Reliability;

/// <summary>
/// A headless engine whose network is one <see cref="HttpHook"/> (by default giving the same hostile answer to
/// every request). Frames run at a fixed step on the manual clock; each frame's allocations on the main thread are
/// measured, as the count of work that frame did, so that a path that reads or parses without bound shows up.
/// </summary>
internal sealed class NetworkStage : IDisposable
{
    public const float FRAME = 1f / 60f;

    /// <summary>No frame may do more work than a few passes over the largest answer the engine lets in.</summary>
    public const long MAX_FRAME_BYTES = 8L * HttpRequest.MAX_RESPONSE_BYTES;

    private readonly CancellationTokenSource _stop = new();
    private readonly LogCapture _log = Timberline.Engine.Log.Capture();

    public NetworkStage(HostileAnswer answer, MemorySettingsStore? settings = null)
        : this(answer.Name, (_, stop) => answer.Make(stop), waitForWire: answer.Wire != Wire.Silent, settings)
    {
    }

    /// <param name="waitForWire">Whether game time waits for an answer on its way (never for one that does not end).</param>
    public NetworkStage(string name, Func<HttpHookRequest, CancellationToken, HttpResponseMessage?> answer, bool waitForWire, MemorySettingsStore? settings = null, TextResources? resources = null)
    {
        Name = name;
        WaitForWire = waitForWire;
        Settings = settings ?? new MemorySettingsStore();
        Clock = new ManualClock(new DateTime(2026, 3, 5, 10, 0, 0, DateTimeKind.Utc));
        Hook = new HttpHook(request => answer(request, _stop.Token));
        Host = new HeadlessStage { Seed = 9, Clock = Clock, Settings = Settings, Http = Hook, Resources = resources, Device = new DeviceOptions { Reachability = () => true } }.Host();
        App = TestAppService.Create(Host);
    }

    public string Name { get; }

    public bool WaitForWire { get; }

    /// <summary>Runs first in every frame (an ad network's manual delivery, say).</summary>
    public Action<float>? BeforeFrame { get; set; }

    public EngineHost Host { get; }

    public ManualClock Clock { get; }

    public MemorySettingsStore Settings { get; }

    public HttpHook Hook { get; }

    public TestAppService App { get; }

    public LogCapture Log => _log;

    public long MostFrameBytes { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Runs frames until the condition holds; false when <paramref name="seconds"/> of game time passed first.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        int limit = (int)Math.Ceiling(seconds / FRAME);
        for (int i = 0; i < limit; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame();
        }

        return condition();
    }

    public void RunSeconds(float seconds) => RunUntil(() => false, seconds);

    /// <summary>
    /// Gives work on other threads (a large document read off the main thread) real time to arrive, in frames that
    /// let no game time pass; false when the condition still fails after <paramref name="realSeconds"/>.
    /// </summary>
    public bool SettleUntil(Func<bool> condition, double realSeconds = 10)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end)
            {
                return false;
            }

            Thread.Sleep(1);
            Frame(0f);
        }

        return true;
    }

    /// <summary>Checks what must hold whatever the answer: nothing thrown anywhere, no frame without bound.</summary>
    public void AssertNoFault(string path)
    {
        string context = $"{path}, {Name}";
        LogEntry[] faults = _log.Errors.Where(e => e.Message.StartsWith("[Routine]", StringComparison.Ordinal) || e.Message.StartsWith("[EngineHost]", StringComparison.Ordinal)).ToArray();
        Assert.True(faults.Length == 0, $"{context}: {string.Join(" | ", faults.Select(f => f.Message))}");
        Assert.Empty(Hook.Errors);
        Assert.True(MostFrameBytes <= MAX_FRAME_BYTES, $"{context}: one frame allocated {MostFrameBytes} bytes");
    }

    public void Dispose()
    {
        // Ends every answer still on the wire, so no request of this test outlives it.
        _stop.Cancel();
        SpinWait.SpinUntil(() => Host.Services.Http.InFlight == 0, TimeSpan.FromSeconds(10));
        _log.Dispose();
        Host.Dispose();
    }

    private void Frame(float dt = FRAME)
    {
        // Game time must not run ahead of an answer that is on its way; one that never ends is not waited for.
        BeforeFrame?.Invoke(dt);
        if (WaitForWire)
        {
            Assert.True(SpinWait.SpinUntil(() => Host.Services.Http.InFlight == 0, TimeSpan.FromSeconds(20)), "A request did not end in time.");
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Tick(dt);
        MostFrameBytes = Math.Max(MostFrameBytes, GC.GetAllocatedBytesForCurrentThread() - before);
        Frames++;
    }
}
