using Timberline.Engine;

namespace Timberline.Sdk.Haptics;

/// <summary>
/// Stands in for the haptics library: a global switch, a light tap and a success pattern. A desktop has no motor of
/// its own: a gamepad's rumble, where the platform offers one, plays the patterns instead; a device that says it
/// has haptics records what it would have played.
/// </summary>
public sealed class HapticFeedback
{
    private static readonly object _currentGate = new();
    private static HapticFeedback? _current;
    private static EngineHost? _currentHost;

    private readonly List<HapticPattern> _played = [];

    /// <summary>The library of the running host; a new host gets a fresh one.</summary>
    public static HapticFeedback Current
    {
        get
        {
            lock (_currentGate)
            {
                EngineHost? host = EngineHost.HasCurrent ? EngineHost.Current : null;
                if (_current == null || _currentHost != host)
                {
                    _current = new HapticFeedback();
                    _currentHost = host;
                }

                return _current;
            }
        }
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The global switch: while it is off every call does nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The rumble that plays the patterns, when the host has one.</summary>
    public IHapticMotor? Motor { get; set; }

    public static bool IsSupported =>
        EngineHost.HasCurrent && (EngineHost.Current.Services.Device.HapticsSupported || Current.Motor is { IsAvailable: true });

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
