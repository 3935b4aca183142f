using Timberline.Sdk.Ads;
using Timberline.Sdk.Analytics;
using Timberline.Sdk.GameServices;

namespace Timberline.Desktop;

/// <summary>
/// The desktop program from start to end: the data folder and its settings, the window, sound if the machine has
/// it, the engine with what it shows, the loop, and the orderly end (quit notification, final flush, placement).
/// </summary>
internal static class DesktopApp
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_USAGE = 2;

#if DEBUG
    private const bool DEVELOPMENT_BUILD = true;
#else
    private const bool DEVELOPMENT_BUILD = false;
#endif

    /// <summary>The colour of the borders around the game area when the window is not portrait.</summary>
    public static readonly Color LetterboxColor = Color.FromBytes(12, 10, 9);

    public static int Run(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out DesktopOptions options, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.USAGE);
            return EXIT_USAGE;
        }

        if (options.Help)
        {
            Console.Out.WriteLine(DesktopOptions.USAGE);
            return EXIT_OK;
        }

        // A folder the game cannot keep its files in is the player's to fix: one line, not a stack trace.
        string dataDir = options.DataDir ?? DataFolder.DefaultRoot();
        if (!DataFolder.TryOpen(dataDir, out DataFolder? folder, out string problem))
        {
            Console.Error.WriteLine($"The data folder {dataDir} cannot be used: {problem.ReplaceLineEndings(" ")}");
            return options.DataDir != null ? EXIT_USAGE : EXIT_FAILED;
        }

        var sink = new ConsoleLogSink();
        Log.AddSink(sink);
        try
        {
            return Run(options, folder) ? EXIT_OK : EXIT_FAILED;
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    private static bool Run(DesktopOptions options, DataFolder folder)
    {
        // The art and the sounds are plain computation: they are made while the window opens.
        StartupWork? work = options.RenderCheck || (options.Gallery && options.BenchScene == null) ? null : StartupWork.Start();
        using var settings = new FileSettingsStore(folder.Combine(FileSettingsStore.DEFAULT_FILE_NAME));
        using DesktopWindow? window = DesktopWindow.Open(WindowPlacement.Load(folder));
        if (window == null)
        {
            return false;
        }

        // The window shows the game's colour at once rather than nothing while the art is painted.
        DesktopWindow.ShowBlank(GameScene.BackgroundColor);
        double shownAt = FrameMeter.UnixMs();
        using DesktopAudio audio = DesktopAudio.Open();
        string? fontPath = SystemFontLocator.Find();
        using var fonts = new FontLibrary(fontPath);
        using var backend = new RaylibRenderBackend(fonts);

        var app = new AppService(settings) { UrlOpener = SystemUrlOpener.Open };
        var services = new EngineServices
        {
            Clock = options.Seed.HasValue ? new ManualClock(DateTime.UtcNow, DateTime.Now - DateTime.UtcNow) : new SystemClock(),
            Random = new RandomSource(options.Seed),
            Settings = settings,
            Audio = audio.Backend,
            App = app,
            Device = new DeviceService(settings, new DeviceOptions { Reachability = DeviceOptions.SystemReachability }),
            RenderBackend = backend,
            InputSource = options.Presses.Count > 0 ? new ScriptedKeys(new RaylibInput(), options.Presses) : new RaylibInput(),
        };

        using var host = new EngineHost(services);
        backend.Display = host.Display;
        host.Renderer.LetterboxColor = LetterboxColor;
        host.Display.Changed += () => ReportScreen(host);
        ReportScreen(host);
        AnalyticsSdk.Current = new(new AnalyticsSdkOptions { DataFolder = folder });
        GameServicesClient.Current = new(new GameServicesOptions { DataFolder = folder });

        Func<bool> ready = OpenScene(options, host, work);

        // What painting the art left behind goes back to the system before the first frame, not at some later one.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        BenchRun? bench = options.BenchReport != null ? new BenchRun(options.BenchReport, options.Frames, backend, fontPath, ready, shownAt) : null;
        bool ok = new FrameLoop(window, host, backend, options, bench).Run();
        bench?.Finish();
        if (options.Autoplay)
        {
            Log.Info($"[Desktop] The built-in player made {AutoPlayer.ShotsThisProcess} moves");
        }

        app.NotifyQuit();
        window.Placement.Save(folder);
        return ok;
    }

    /// <summary>Builds what the window shows; the probe tells when it can first be played (or looked at, for a menu).</summary>
    private static Func<bool> OpenScene(DesktopOptions options, EngineHost host, StartupWork? work)
    {
        if (options.BenchScene is { } scene && scene != BenchScenes.MENU && scene != BenchScenes.START)
        {
            return BenchScenes.Open(scene, host, work?.PackedArt(host));
        }

        if (options.RenderCheck)
        {
            RenderCheckScene.Build(host);
            return () => true;
        }

        if (options.Gallery)
        {
            GalleryShowcase.Open();
            return () => true;
        }

        if (options.Screen != null)
        {
            GameArt art = work?.PackedArt(host) ?? GameArt.Build(host.Renderer.Backend);
            ScreenPreview.Open(GameScene.Build(host, art), art, options.Screen);
            return () => true;
        }

        bool menu = options.BenchScene == BenchScenes.MENU;
        bool start = options.BenchScene == BenchScenes.START;
        if (menu)
        {
            BenchScenes.SkipTutorial(host);
        }

        GameFlow flow = AppScene.Build(host, work?.PackedArt(host), null, work?.Sounds, keepLogOutput: DEVELOPMENT_BUILD || options.KeepLog);
        bool autoplay = options.Autoplay;
        flow.PlayControllerCreated = playController =>
        {
            playController.AddComponent<KeyboardPlayer>();
            if (autoplay)
            {
                playController.AddComponent<AutoPlayer>();
            }
        };

        if (autoplay)
        {
            flow.SceneObject.AddComponent<AppAutoPlayer>();
        }

        if (options.RatingDialog is { } dialog)
        {
            flow.SceneObject.AddComponent(new RatingDialogOpener { Dialog = dialog });
        }

        // The house network's banner and full-screen adverts are drawn over the game in the window.
        HouseAdOverlay.Install(HouseAdNetwork.Current);
        return menu || start ? BenchScenes.MenuReady(flow) : BenchScenes.GameReady(flow);
    }

    private static void ReportScreen(EngineHost host)
    {
        Display display = host.Display;
        host.Services.Device.SetScreen(display.Width, display.Height, PhoneMetrics.Dpi(display.Width), PhoneMetrics.Density(display.Width));
    }
}
