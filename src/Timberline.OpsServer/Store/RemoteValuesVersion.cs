namespace Timberline.OpsServer.Store;

/// <summary>One published state of the remote values: the JSON object served, who published it and why.</summary>
public sealed record RemoteValuesVersion(long Version, long PublishedAt, string Document, string Source, string Note);
