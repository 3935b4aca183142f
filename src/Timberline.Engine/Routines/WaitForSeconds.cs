namespace Timberline.Engine;

/// <summary>Resumes a routine after this many seconds of scaled time. Instances may be kept and yielded again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
