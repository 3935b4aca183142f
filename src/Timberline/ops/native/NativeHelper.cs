namespace Tessra.Common.Native;

/// <summary>What the game asks of the platform beneath the engine.</summary>
public static class NativeHelper
{
    /// <summary>Device pixels per density-independent pixel, read afresh every call.</summary>
    public static float GetDeviceNativeScale(DeviceService device) => device.Density;

    /// <summary>Whether the platform closed a full-screen advert behind the game's back; never on a desktop.</summary>
    public static bool IsFullScreenAdNativeClosed() => false;
}
