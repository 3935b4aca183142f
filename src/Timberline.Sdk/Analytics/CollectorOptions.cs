using Timberline.Engine;

namespace Timberline.Sdk.Analytics;

/// <summary>Where the analytics stand-ins deliver their lines, as whom, and how patiently.</summary>
public sealed record CollectorOptions
{
    /// <summary>The back end's POST /api/events address.</summary>
    public required string Url { get; init; }

    public required string UserName { get; init; }

    public required string Password { get; init; }

    /// <summary>The installation: the advertising id.</summary>
    public required string Install { get; init; }

    public required string AppVersion { get; init; }

    public string Platform { get; init; } = CurrentPlatform();

    public OutboxLimits Limits { get; init; } = new();

    /// <summary>Longest an event waits for others to fill its batch.</summary>
    public TimeSpan FlushAge { get; init; } = TimeSpan.FromSeconds(5);

    public TimeSpan FirstRetry { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan LongestRetry { get; init; } = TimeSpan.FromMinutes(10);

    public float RequestTimeoutSeconds { get; init; } = 30f;

    /// <summary>What event ids of this run start with; a fresh random one when null.</summary>
    public string? IdPrefix { get; init; }

    /// <summary>How requests travel; the host's transport when null.</summary>
    public HttpTransport? Transport { get; init; }

    /// <summary>When retries fall due; the system clock when null (delivery runs on real time, not the game's).</summary>
    public IClock? Clock { get; init; }

    /// <summary>The jitter of retries; an unseeded source when null, so the game's own chance is never drawn from.</summary>
    public IRandomSource? Random { get; init; }

    /// <summary>The platform the batches name: linux, windows, macos or the runtime's own name.</summary>
    public static string CurrentPlatform() =>
        OperatingSystem.IsLinux() ? "linux" : OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "other";
}
