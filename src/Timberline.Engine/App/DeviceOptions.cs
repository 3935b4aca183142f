using System.Net.NetworkInformation;

namespace Timberline.Engine;

/// <summary>What the platform says about the device; the desktop fills it from the window and its settings.</summary>
public sealed class DeviceOptions
{
    public int ScreenWidth { get; init; } = 720;

    public int ScreenHeight { get; init; } = 1280;

    public float Dpi { get; init; } = 320f;

    /// <summary>Null: <see cref="Dpi"/> ÷ 160, the Android convention.</summary>
    public float? Density { get; init; }

    public int ApiLevel { get; init; } = 30;

    /// <summary>A desktop has no vibration motor; only a setting turns haptics on.</summary>
    public bool HapticsSupported { get; init; }

    public bool AdTrackingEnabled { get; init; } = true;

    /// <summary>When set, the advertising-identifier query answers with this error (a device that refuses it).</summary>
    public string? AdvertisingIdError { get; init; }

    /// <summary>Asked afresh every time; null: always reachable.</summary>
    public Func<bool>? Reachability { get; init; }

    /// <summary>The operating system's view: some network interface is up.</summary>
    public static bool SystemReachability()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
