using Timberline.Sdk;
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

    /// <summary>The colour of the borders around the game area when the window is not portrait.</summary>
    public static readonly Color LetterboxColor = Color.FromBytes(12, 10, 9);

    public static int Run(string[] args) => Run(args, null);

    /// <summary>The program with a developer's tool in the window, as the tools program starts it.</summary>
    public static int Run(string[] args, WindowTool? tool)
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
        DataFolder? folder = null;
        if (options.WriteIcon == null && !DataFolder.TryOpen(dataDir, out folder, out string problem))
        {
            Console.Error.WriteLine($"The data folder {dataDir} cannot be used: {problem.ReplaceLineEndings(" ")}");
            return options.DataDir != null ? EXIT_USAGE : EXIT_FAILED;
        }

        var sink = new ConsoleLogSink();
        Log.AddSink(sink);
        try
        {
            if (options.WriteIcon is { } icon)
            {
                return AppIcon.Write(icon) ? EXIT_OK : EXIT_FAILED;
            }

            return Run(options, tool, folder!) ? EXIT_OK : EXIT_FAILED;
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    private static bool Run(DesktopOptions options, WindowTool? tool, DataFolder folder)
    {
        // The font, the art and the sounds are made (or read from the cache) while the window opens.
        Action<string> step = tool != null ? tool.StartupStep : static _ => { };
        // Raylib's notes while all of this starts (the rasteriser on tall glyphs, the sound device looked for) are not
        // the player's to read; its warnings count again once the game runs. The level is one for the whole process.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        string cacheFolder = options.DataDir != null ? Path.Combine(options.DataDir, "cache") : ArtCache.DefaultFolder();
        var work = StartupWork.Start(step, cacheFolder, art: tool is not { UsesGameArt: false });
        using var settings = new FileSettingsStore(folder.Combine(FileSettingsStore.DEFAULT_FILE_NAME));
        using DesktopWindow? window = DesktopWindow.Open(WindowPlacement.Load(folder));
        if (window == null)
        {
            return false;
        }

        step("window open");
        work.SetArtScale(GameArt.ScaleFor(DesktopWindow.LargestGamePixelsPerUnit()));

        // The window shows the game's colour at once rather than nothing while the art is painted.
        DesktopWindow.ShowBlank(GameScene.BackgroundColor);
        double shownAt = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        step("blank frame");
        // On the main thread: looking for the device mutes standard error for the whole process meanwhile.
        using DesktopAudio audio = DesktopAudio.Open();
        step("audio open");
        using var fonts = new FontLibrary(work.Font, Path.GetFileNameWithoutExtension(work.FontPath));
        string? fontPath = work.FontPath;
        using var backend = new RaylibRenderBackend(fonts);
        step("font loaded");

        using RunSession? session = RunSession.Open(options, out string error);
        if (session == null)
        {
            Log.Error("[Desktop] " + error);
            return false;
        }

        var app = new AppService(settings) { UrlOpener = SystemUrlOpener.Open };
        var services = new EngineServices
        {
            Clock = session.Clock,
            Random = new RandomSource(session.Seed),
            FrameExact = session.FrameExact,
            Settings = settings,
            Audio = audio.Backend,
            App = app,
            Device = new DeviceService(settings, new DeviceOptions { Reachability = DeviceOptions.SystemReachability }),
            RenderBackend = backend,
            InputSource = session.Input,
        };

        using var host = new EngineHost(services);
        backend.Display = host.Display;
        host.Renderer.LetterboxColor = LetterboxColor;
        host.Display.Changed += () => ReportScreen(host);
        ReportScreen(host);
        // On a desktop the app services have nothing to wait for: they report ready at once, not half a second on.
        host.Use(new AnalyticsSdk(new AnalyticsSdkOptions { DataFolder = folder, DependencyCheckSeconds = 0f }));
        host.Use(new GameServicesClient(new GameServicesOptions { DataFolder = folder }));

        if (tool != null)
        {
            tool.Open(new WindowStage(options, host, backend, fontPath, shownAt, work));
        }
        else
        {
            OpenGame(options, host, work);
        }

        step("scene built");

        // What reading (or painting) the art left behind, the pages uploaded now among it, goes back to the system
        // before the first frame, whose drawing has the rasteriser compile its shaders: the two would otherwise add
        // up to the session's peak.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        step("collected");
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        bool ok = new FrameLoop(window, host, backend, options, tool).Run();
        tool?.Finish();
        if (options.Autoplay)
        {
            Log.Info($"[Desktop] The built-in player made {AutoPlayer.ShotsThisProcess} moves");
        }

        if (GameFlow.Instance?.PlayController is { CollectController: not null } game)
        {
            Log.Info($"[Desktop] The game stood at {game.Score} points after {game.CurrentTurn} moves");
        }

        app.NotifyQuit();
        window.Placement.Save(folder);
        return ok;
    }

    /// <summary>The application as the player has it: the keyboard, the built-in player if asked for, the adverts.</summary>
    internal static GameFlow OpenGame(DesktopOptions options, EngineHost host, StartupWork work)
    {
        GameArt? art = work.PackedArt(host);
        GameFlow flow = AppScene.Build(host, art, null, work.Sounds, keepLogOutput: options.KeepLog, music: work.Music);

        // A window of another shape shows the evening sky beside the game rather than black bars.
        if (art != null && host.Renderer.Backend is RaylibRenderBackend backend)
        {
            backend.LetterboxFill = art.GetSprite(GameArt.BACKGROUND);
        }

        // A gamepad's rumble stands in for the phone's haptic motor where the platform offers one.
        host.Haptics().Motor = new GamepadRumble();
        if (options.Autoplay)
        {
            flow.PlayControllerCreated = playController => playController.AddComponent<AutoPlayer>();
            flow.SceneObject.AddComponent<AppAutoPlayer>();
        }

        // The house network's banner and full-screen adverts are drawn over the game in the window.
        HouseAdOverlay.Install(host, host.HouseAds());
        return flow;
    }

    private static void ReportScreen(EngineHost host)
    {
        Display display = host.Display;
        host.Services.Device.SetScreen(display.Width, display.Height, PhoneMetrics.Dpi(display.Width), PhoneMetrics.Density(display.Width));
    }
}
