namespace Timberline.Sdk.Haptics;

/// <summary>Something that can be felt: a phone's motor, or a gamepad's rumble standing in for it.</summary>
public interface IHapticMotor
{
    /// <summary>Whether it can play now (a gamepad that rumbles is plugged in).</summary>
    bool IsAvailable { get; }

    void Play(HapticPattern pattern);
}
