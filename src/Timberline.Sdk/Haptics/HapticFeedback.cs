using Timberline.Engine;

namespace Timberline.Sdk.Haptics;

/// <summary>
/// Stands in for the haptics library: a global switch, a light tap and a success pattern. A desktop has no motor of
/// its own: a gamepad's rumble, where the platform offers one, plays the patterns instead; a device that says it
/// has haptics records what it would have played.
/// </summary>
public sealed class HapticFeedback : IHostedStandIn
{

    private readonly List<HapticPattern> _played = [];
    private EngineHost? _host;

    public bool IsInitialized { get; private set; }

    /// <summary>The global switch: while it is off every call does nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The rumble that plays the patterns, when the host has one.</summary>
    public IHapticMotor? Motor { get; set; }

    /// <summary>The device of the host it plays on has a motor, or a rumble stands in for one.</summary>
    public bool IsSupported => (_host?.Services.Device.HapticsSupported ?? false) || Motor is { IsAvailable: true };

    public void Attach(EngineHost host) => _host = host;

    /// <summary>What was played, in order, on a device with haptics while the switch was on.</summary>
    public IReadOnlyList<HapticPattern> Played => _played;

    public void Initialize() => IsInitialized = true;

    public void LightTap() => Play(HapticPattern.LightTap);

    public void Success() => Play(HapticPattern.Success);

    private void Play(HapticPattern pattern)
    {
        if (Enabled && IsSupported)
        {
            _played.Add(pattern);
            if (Motor is { IsAvailable: true } motor)
            {
                motor.Play(pattern);
            }
        }
    }
}
