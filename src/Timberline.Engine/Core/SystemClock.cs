/*
 * Reads the system time afresh on every access, so two reads in a row may differ.
 */
using System.Diagnostics.CodeAnalysis;

namespace Timberline.Engine;

[SuppressMessage("ApiDesign", "RS0030", Justification = "The clock of real runs: the one place that reads the system time")]
public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime Now => DateTime.Now;
}
