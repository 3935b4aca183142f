namespace Timberline.OpsServer.Store;

/// <summary>A stored feedback message as the console lists it.</summary>
public sealed record FeedbackItem(string Id, long ReceivedAt, string Email, string Message, string Version, string SentAt, bool IsRead);
