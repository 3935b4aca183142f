using Timberline.Engine;

namespace Timberline.Sdk.Haptics;

/// <summary>
/// Stands in for the haptics library: a global switch, a light tap and a success pattern. A desktop has no motor,
/// so nothing is felt; a device that says it has one records what it would have played.
/// </summary>
public sealed class HapticFeedback : IHostedStandIn
{

    private readonly List<HapticPattern> _played = [];
    private EngineHost? _host;

    public bool IsInitialized { get; private set; }

    /// <summary>The global switch: while it is off every call does nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The device of the host it plays on has a motor.</summary>
    public bool IsSupported => _host?.Services.Device.HapticsSupported ?? false;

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
        }
    }
}
