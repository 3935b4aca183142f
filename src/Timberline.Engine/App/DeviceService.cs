namespace Timberline.Engine;

/// <summary>
/// The device: screen size in pixels, dpi, display density and safe area (pixels, origin bottom-left), the
/// operating-system API level, haptics, internet reachability and the advertising identifier, which is a random
/// id made on first use and kept in the settings store.
/// </summary>
public sealed class DeviceService
{
    public const string KEY_ADVERTISING_ID = "DEVICE_ADVERTISING_ID";

    private readonly ISettingsStore _settings;
    private readonly DeviceOptions _options;
    private RectF? _safeArea;
    private float? _density;

    public DeviceService(ISettingsStore settings, DeviceOptions? options = null)
    {
        _settings = settings;
        _options = options ?? new DeviceOptions();
        ScreenWidth = _options.ScreenWidth;
        ScreenHeight = _options.ScreenHeight;
        Dpi = _options.Dpi;
        _density = _options.Density;
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public float Dpi { get; private set; }

    public float Density => _density ?? (Dpi > 0f ? Dpi / 160f : 1f);

    /// <summary>The part of the screen no notch or bar covers; the whole screen on a desktop.</summary>
    public RectF SafeArea => _safeArea ?? new RectF(0f, 0f, ScreenWidth, ScreenHeight);

    public int ApiLevel => _options.ApiLevel;

    public bool HapticsSupported => _options.HapticsSupported;

    public bool IsInternetReachable => _options.Reachability?.Invoke() ?? true;

    public string AdvertisingId
    {
        get
        {
            string id = _settings.GetString(KEY_ADVERTISING_ID);
            if (id.Length == 0)
            {
                id = Guid.NewGuid().ToString();
                _settings.SetString(KEY_ADVERTISING_ID, id);
                _settings.Flush();
            }

            return id;
        }
    }

    /// <summary>The window changed size, or moved to another screen.</summary>
    public void SetScreen(int width, int height, float? dpi = null, float? density = null, RectF? safeArea = null)
    {
        ScreenWidth = Math.Max(0, width);
        ScreenHeight = Math.Max(0, height);
        if (dpi is float d && d > 0f)
        {
            Dpi = d;
        }

        if (density is float s && s > 0f)
        {
            _density = s;
        }

        _safeArea = safeArea;
    }

    /// <summary>Asks for the advertising identifier; the answer comes on the main thread on the next frame.</summary>
    public void RequestAdvertisingId(Action<AdvertisingIdAnswer> answer)
    {
        AdvertisingIdAnswer result = _options.AdvertisingIdError is { } error
            ? new AdvertisingIdAnswer(string.Empty, false, error)
            : new AdvertisingIdAnswer(AdvertisingId, _options.AdTrackingEnabled, string.Empty);
        if (MainThread is { } post)
        {
            post(() => answer(result));
        }
        else
        {
            answer(result);
        }
    }

    /// <summary>Posts work to the main thread of the host these services serve; none before a host is running.</summary>
    internal Action<Action>? MainThread { get; set; }
}
