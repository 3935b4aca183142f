using System.Numerics;

/// <summary>One thrown piece of a burst: its object, its velocity and its growth speed.</summary>
public sealed class ElementInfo
{
#pragma warning disable IDE1006 // the effect's own field names
    /// <summary>The piece has left the screen and is back in the pool.</summary>
    public bool Stop;

    public Image? rectThrowObject;

    /// <summary>Velocity, in the throw layer's units per second of scaled time.</summary>
    public Vector2 v;

    public Vector2 scaleSpeed;
#pragma warning restore IDE1006
}
