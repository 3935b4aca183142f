namespace Timberline.OpsServer.Store;

/// <summary>A batch of events from one installation.</summary>
public sealed record EventBatch(string Install, string AppVersion, string Platform, IReadOnlyList<StoredEvent> Events);
