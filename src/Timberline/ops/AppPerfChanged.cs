namespace Tessra.GameOps;

/// <summary>Told when the frame-rate monitor enters (true) or leaves (false) low performance.</summary>
public delegate void AppPerfChanged(bool lowPerformance);
