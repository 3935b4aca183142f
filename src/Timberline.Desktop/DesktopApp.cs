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

        var sink = new ConsoleLogSink();
        Log.AddSink(sink);
        try
        {
            return Run(options) ? EXIT_OK : EXIT_FAILED;
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    private static bool Run(DesktopOptions options)
    {
        var folder = new DataFolder(options.DataDir ?? DataFolder.DefaultRoot());
        using var settings = new FileSettingsStore(folder.Combine(FileSettingsStore.DEFAULT_FILE_NAME));
        using DesktopWindow? window = DesktopWindow.Open(WindowPlacement.Load(folder));
        if (window == null)
        {
            return false;
        }

        using DesktopAudio audio = DesktopAudio.Open();
        using var fonts = new RaylibFontCache(SystemFontLocator.Find(bold: false));

        var app = new AppService(settings) { UrlOpener = SystemUrlOpener.Open };
        var services = new EngineServices
        {
            Clock = options.Seed.HasValue ? new ManualClock(DateTime.UtcNow, DateTime.Now - DateTime.UtcNow) : new SystemClock(),
            Random = new RandomSource(options.Seed),
            Settings = settings,
            Audio = audio.Backend,
            App = app,
            Device = new DeviceService(settings, new DeviceOptions
            {
                ScreenWidth = window.GameArea.Width,
                ScreenHeight = window.GameArea.Height,
                Dpi = PhoneMetrics.Dpi(window.GameArea),
                Density = PhoneMetrics.Density(window.GameArea),
                Reachability = DeviceOptions.SystemReachability,
            }),
        };

        using var host = new EngineHost(services);
        Timberline.Sdk.Analytics.AnalyticsSdk.Current = new(new Timberline.Sdk.Analytics.AnalyticsSdkOptions { DataFolder = folder });
        Timberline.Sdk.GameServices.GameServicesClient.Current = new(new Timberline.Sdk.GameServices.GameServicesOptions { DataFolder = folder });
        using var gallery = new PlaceholderGallery(host, fonts, () => window.GameArea);
        var loop = new FrameLoop(window, host, options);
        bool ok = loop.Run();

        app.NotifyQuit();
        window.Placement.Save(folder);
        return ok;
    }
}
