namespace Timberline.OpsServer.Store;

/// <summary>A submitted daily game that was not scored: when (Unix milliseconds), whose (as claimed), why, and what the replay found.</summary>
public sealed record DailyRejection(long Day, long ReceivedAt, string UserId, string Reason, long? Claimed, long? Computed, int MovesCount, int? AtMove);
