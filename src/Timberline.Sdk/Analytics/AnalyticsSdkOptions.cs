using Timberline.Engine;

namespace Timberline.Sdk.Analytics;

/// <summary>How the analytics stand-ins behave and where they write.</summary>
public sealed class AnalyticsSdkOptions
{
    /// <summary>Where the JSON-lines files go (under "sdk/"); null writes none.</summary>
    public DataFolder? DataFolder { get; set; }

    /// <summary>Unscaled seconds before the dependency check reports.</summary>
    public float DependencyCheckSeconds { get; set; } = 0.5f;

    /// <summary>What the dependency check reports when no hook makes it fail.</summary>
    public DependencyStatus DependencyResult { get; set; } = DependencyStatus.Available;

    /// <summary>The tracker name the attribution service reports after it starts; empty reports none.</summary>
    public string TrackerName { get; set; } = "Organic";

    /// <summary>How many recent calls each stand-in keeps in memory for tests and tools.</summary>
    public int RecordLimit { get; set; } = 1000;

    public long MaxFileBytes { get; set; } = JsonLinesFile.DEFAULT_MAX_BYTES;

    /// <summary>Time stamps of the lines; the host's clock when null.</summary>
    public IClock? Clock { get; set; }

    public IAnalyticsSdkHook? Hook { get; set; }

    /// <summary>The network the collector delivers over, as a real SDK has its own; the host's when null.</summary>
    public HttpTransport? Transport { get; set; }
}
