namespace Timberline.OpsServer.Store.Figures;

/// <summary>The Players page: registrations with the game service and first-seen installations, per day and platform.</summary>
public sealed record PlayerFigures(long Registrations, long Installs, IReadOnlyList<PlatformDay> RegistrationsByDay, IReadOnlyList<PlatformDay> InstallsByDay);

public sealed record PlatformDay(long Day, string Platform, long Count);

/// <summary>One installation as the Players table lists it.</summary>
public sealed record InstallRow(string Install, long FirstSeenMs, long LastSeenMs, string Platform, string AppVersion, long Games);
