using System.Numerics;

/// <summary>The distance to the strokes of a laid-out text, with a cheap reject of strokes far from the point.</summary>
public sealed class LetterField
{
    private readonly (Vector2 A, Vector2 B)[] _segments;
    private readonly float _radius;

    public LetterField(string text, Vector2 origin, float size, float gap, float strokeRadius, float slant = 0f)
    {
        _segments = [.. StrokeFont.Layout(text, origin, size, gap, slant)];
        _radius = strokeRadius;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach ((Vector2 a, Vector2 b) in _segments)
        {
            min = Vector2.Min(min, Vector2.Min(a, b));
            max = Vector2.Max(max, Vector2.Max(a, b));
        }

        Min = min - new Vector2(strokeRadius);
        Max = max + new Vector2(strokeRadius);
    }

    /// <summary>The corners of the box around the inked strokes.</summary>
    public Vector2 Min { get; }

    public Vector2 Max { get; }

    /// <summary>The signed distance to the strokes; anything beyond <paramref name="reach"/> reads as reach.</summary>
    public float Distance(Vector2 p, float reach)
    {
        float best = reach + _radius;
        foreach ((Vector2 a, Vector2 b) in _segments)
        {
            if (p.X < Math.Min(a.X, b.X) - best || p.X > Math.Max(a.X, b.X) + best ||
                p.Y < Math.Min(a.Y, b.Y) - best || p.Y > Math.Max(a.Y, b.Y) + best)
            {
                continue;
            }

            best = Math.Min(best, Sdf.Segment(p, a, b));
        }

        return best - _radius;
    }
}
