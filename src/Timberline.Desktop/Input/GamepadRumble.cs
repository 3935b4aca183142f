using Raylib_cs;
using Timberline.Sdk.Haptics;

namespace Timberline.Desktop;

/// <summary>
/// The first gamepad's rumble as the phone's haptic motor: a short, light buzz for a tap, a longer one for success.
/// </summary>
internal sealed class GamepadRumble : IHapticMotor
{
    // The desktop (GLFW) build of Raylib that the package ships has no vibration: each call would only log that it is
    // not available. A build on another platform layer (SDL) turns it on here.
    internal const bool PLATFORM_HAS_RUMBLE = false;

    public bool IsAvailable => PLATFORM_HAS_RUMBLE && Raylib.IsGamepadAvailable(0);

    public void Play(HapticPattern pattern)
    {
        (float left, float right, float seconds) = pattern == HapticPattern.Success ? (0.6f, 0.6f, 0.18f) : (0.2f, 0.35f, 0.05f);
        Raylib.SetGamepadVibration(0, left, right, seconds);
    }
}
