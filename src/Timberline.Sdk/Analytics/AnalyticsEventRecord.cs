namespace Timberline.Sdk.Analytics;

/// <summary>An event as the analytics service received it.</summary>
public sealed record AnalyticsEventRecord(string Name, IReadOnlyList<AnalyticsParameter> Parameters);
