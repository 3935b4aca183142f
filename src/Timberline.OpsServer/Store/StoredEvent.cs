namespace Timberline.OpsServer.Store;

/// <summary>One event of a batch: its id (unique across all batches), the SDK that wrote it, the line as JSON text.</summary>
public sealed record StoredEvent(string Id, string Sdk, string Line, EventFacts Facts);
