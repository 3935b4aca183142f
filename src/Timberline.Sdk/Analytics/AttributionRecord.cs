namespace Timberline.Sdk.Analytics;

/// <summary>What the attribution service learnt about where the install came from.</summary>
public sealed record AttributionRecord(string TrackerName, string Network = "", string Campaign = "");
