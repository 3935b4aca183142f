namespace Timberline.Engine;

/// <summary>A value at a normalised time of its clip (0 = start, 1 = end).</summary>
public readonly record struct Keyframe<T>(float Time, T Value);
