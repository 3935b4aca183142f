namespace Timberline.Engine;

/// <summary>The wall clock. Frame time lives in <see cref="Time"/>; this is for calendar and stored times.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    DateTime Now { get; }
}
