namespace Timberline.OpsServer.Hosting;

/// <summary>The server will not start with these settings; the message says why and what to set.</summary>
public sealed class StartRefusedException(string message) : InvalidOperationException(message);
