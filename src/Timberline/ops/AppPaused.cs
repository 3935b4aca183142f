namespace Tessra.GameOps;

/// <summary>Told when the application is paused (true) or resumed (false).</summary>
public delegate void AppPaused(bool pauseStatus);
