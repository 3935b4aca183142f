using Raylib_cs;

namespace Timberline.Desktop;

/// <summary>
/// The main loop: one engine frame per window frame at the app's target frame rate, until the window closes, the
/// game quits, or the asked number of frames has run (with the picture saved after the last one is drawn).
/// </summary>
internal sealed class FrameLoop
{
    /// <summary>What the frame rate falls back to when the app leaves it to the platform and the screen has none.</summary>
    public const int DEFAULT_FRAME_RATE = 60;

    private readonly DesktopWindow _window;
    private readonly EngineHost _host;
    private readonly RaylibRenderBackend _backend;
    private readonly DesktopOptions _options;
    private readonly LifecycleWatcher _lifecycle;
    private readonly ManualClock? _frameClock;
    private readonly float _fixedStep;
    private readonly WindowTool? _tool;
    private readonly PauseDrill? _drill;
    private int _appliedFrameRate = int.MinValue;
    private double _lastFrameTime = -1;
    private (bool Minimized, bool Focused) _windowState;

    public FrameLoop(DesktopWindow window, EngineHost host, RaylibRenderBackend backend, DesktopOptions options, WindowTool? tool = null)
    {
        _tool = tool;
        _window = window;
        _host = host;
        _backend = backend;
        _options = options;
        _lifecycle = new LifecycleWatcher(host.Services.App);
        _frameClock = host.Clock as ManualClock;

        // A frame-exact run counts game time by frames, however long a frame really took.
        _fixedStep = host.Services.FrameExact ? 1f / DEFAULT_FRAME_RATE : 0f;
        _drill = options.PauseEvery > 0 ? new PauseDrill(options.PauseEvery, host.Random) : null;
    }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Runs to the end; false when the picture that was asked for could not be saved.</summary>
    public bool Run()
    {
        AppService app = _host.Services.App;
        while (true)
        {
            // Seen before the window may block while minimised, so the pause is told before the stall, not after.
            bool away = _drill?.IsAway ?? false;
            _lifecycle.Observe(_window.IsMinimized || away, _window.IsFocused);
            if (Raylib.WindowShouldClose() || app.QuitRequested)
            {
                return true;
            }

            _lifecycle.Observe(_window.IsMinimized || away, _window.IsFocused);
            ApplyFrameRate(app.TargetFrameRate);
            _window.Update();
            WatchWindowState();

            // Measured here rather than asked of Raylib, which times only the frames it swaps.
            double now = Raylib.GetTime();
            float delta = _fixedStep > 0f ? _fixedStep : _lastFrameTime < 0 ? Raylib.GetFrameTime() : (float)(now - _lastFrameTime);
            _lastFrameTime = now;
            _drill?.Advance(delta);
            _frameClock?.AdvanceSeconds(Math.Min(delta, FrameTime.MAX_DELTA));
            _tool?.BeginFrame();
            _host.Tick(delta);
            Frames++;

            bool last = _options.Frames > 0 && Frames >= _options.Frames;
            bool shoot = last && _options.ScreenshotPath != null;
            if (shoot)
            {
                _backend.Flush();
            }

            bool saved = !shoot || ScreenshotWriter.Save(_options.ScreenshotPath!, _host.Time.FrameCount);
            _backend.Present();
            _tool?.Presented();
            if (last)
            {
                RenderStats stats = _backend.LastFrame;
                Log.Info($"[Desktop] Frame {Frames}: {stats.Quads} quads, {stats.Texts} texts, {stats.TextureChanges} texture changes, {stats.TargetSwitches} target switches");
                return saved;
            }
        }
    }

    private void ApplyFrameRate(int target)
    {
        if (target == _appliedFrameRate)
        {
            return;
        }

        _appliedFrameRate = target;
        int fps = target > 0 ? target : Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        int applied = _tool is { Uncapped: true } ? 0 : fps > 0 ? fps : DEFAULT_FRAME_RATE;
        Raylib.SetTargetFPS(applied);
        _backend.TargetFrameRate = applied;
    }

    // A window restored or brought back to the front may have lost its picture; a still frame must be drawn anew.
    private void WatchWindowState()
    {
        (bool, bool) state = (_window.IsMinimized, _window.IsFocused);
        if (state != _windowState)
        {
            _windowState = state;
            _backend.Invalidate();
        }
    }
}
