namespace Timberline.Engine;

/// <summary>What the host is given from outside: the clock, chance and the settings store.</summary>
public sealed class EngineServices
{
    public required IClock Clock { get; init; }

    public required IRandomSource Random { get; init; }

    public required ISettingsStore Settings { get; init; }

    /// <summary>Headless hosts for tests and benchmarks.</summary>
    public static EngineServices ForTests(int seed = 1, DateTime? utcNow = null) => new()
    {
        Clock = new ManualClock(utcNow ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
        Random = new RandomSource(seed),
        Settings = new MemorySettingsStore(),
    };
}
