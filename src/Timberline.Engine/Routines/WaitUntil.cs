namespace Timberline.Engine;

/// <summary>Resumes a routine on the first frame the condition holds (checked once per frame, from the next frame on).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
