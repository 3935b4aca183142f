namespace Timberline.OpsServer.Store;

/// <summary>A feedback message as the game sends it: the player's e-mail and text, the game's version, when it was written.</summary>
public sealed record PlayerFeedback(string Email, string Message, string Version, string SentAt, string Body);
