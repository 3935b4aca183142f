namespace Timberline.Engine;

/// <summary>
/// The application as the game sees it: frame-rate and multi-touch requests, log output, opening a URL, asking to
/// quit, and the pause, focus and quit notifications that the window raises (minimise and focus loss are the
/// phone going to the background; closing is a quit). A listener that throws is logged and the others still run.
/// </summary>
public sealed class AppService
{
    private static readonly string[] _openableSchemes = [Uri.UriSchemeHttps, Uri.UriSchemeHttp, Uri.UriSchemeMailto];

    private readonly ISettingsStore? _settings;
    private readonly List<string> _openedUrls = [];

    public AppService(ISettingsStore? settings = null)
    {
        _settings = settings;
    }

    /// <summary>Frames per second the host should aim for; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The engine's log output; off in release runs of the game.</summary>
    public bool LogEnabled
    {
        get => Log.Enabled;
        set => Log.Enabled = value;
    }

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public bool HasQuit { get; private set; }

    /// <summary>The game asked to quit; the host ends the loop and then raises the quit notification.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Opens an address with the system (the browser); unset in tests, where the addresses are only recorded.</summary>
    public Action<Uri>? UrlOpener { get; set; }

    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>The pause notification: true when the app goes to the background, false when it returns.</summary>
    public event Action<bool>? Paused;

    /// <summary>The focus notification: false when the app loses focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The quit notification, raised once; the settings store is flushed to disk right after it.</summary>
    public event Action? Quitting;

    public void Quit() => QuitRequested = true;

    /// <summary>Opens a web or mail address; anything else (a file, a program) is refused with a warning.</summary>
    public bool OpenUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || !_openableSchemes.Contains(uri.Scheme))
        {
            Log.Warning($"[App] Refused to open \"{url}\": only http, https and mailto addresses are opened");
            return false;
        }

        _openedUrls.Add(uri.AbsoluteUri);
        try
        {
            UrlOpener?.Invoke(uri);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"[App] Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    public void NotifyPause(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        Raise(Paused, paused, "pause");
    }

    public void NotifyFocus(bool focused)
    {
        if (focused == IsFocused)
        {
            return;
        }

        IsFocused = focused;
        Raise(FocusChanged, focused, "focus");
    }

    public void NotifyQuit()
    {
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        if (Quitting != null)
        {
            foreach (Action listener in Quitting.GetInvocationList().Cast<Action>())
            {
                Guard(() => listener(), "quit");
            }
        }

        // The quit listeners' last writes (the saved game) must reach the disk before the process ends.
        if (_settings is FileSettingsStore file)
        {
            file.FlushAndWait();
        }
        else
        {
            _settings?.Flush();
        }
    }

    private static void Raise(Action<bool>? handlers, bool value, string what)
    {
        if (handlers == null)
        {
            return;
        }

        foreach (Action<bool> listener in handlers.GetInvocationList().Cast<Action<bool>>())
        {
            Guard(() => listener(value), what);
        }
    }

    private static void Guard(Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error($"[App] {e.GetType().Name} in a {what} listener: {e.Message}");
        }
    }
}
