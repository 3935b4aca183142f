using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// The distance to the strokes of a laid-out text. Strokes are sorted into small square cells, so a point only
/// looks at the strokes near it.
/// </summary>
public sealed class LetterField
{
    private const float CELL = 8f;

    private readonly (Vector2 A, Vector2 B)[] _segments;
    private readonly int[][] _cells;
    private readonly int _columns;
    private readonly float _radius;
    private readonly float _reach;

    /// <param name="reach">How far from the strokes distances matter; anything beyond reads as this far.</param>
    public LetterField(string text, Vector2 origin, float size, float gap, float strokeRadius, float reach, float slant = 0f)
    {
        _segments = [.. StrokeFont.Layout(text, origin, size, gap, slant)];
        _radius = strokeRadius;
        _reach = reach;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach ((Vector2 a, Vector2 b) in _segments)
        {
            min = Vector2.Min(min, Vector2.Min(a, b));
            max = Vector2.Max(max, Vector2.Max(a, b));
        }

        float margin = strokeRadius + reach;
        Min = min - new Vector2(margin);
        Max = max + new Vector2(margin);
        _columns = Math.Max(1, (int)MathF.Ceiling((Max.X - Min.X) / CELL));
        int rows = Math.Max(1, (int)MathF.Ceiling((Max.Y - Min.Y) / CELL));
        var cells = new List<int>[_columns * rows];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = [];
        }

        // A stroke goes into every cell that some point within the margin of it falls in: a cell's box, grown by
        // the margin, must meet the stroke.
        for (int s = 0; s < _segments.Length; s++)
        {
            (Vector2 a, Vector2 b) = _segments[s];
            int x0 = Math.Clamp((int)((Math.Min(a.X, b.X) - margin - Min.X) / CELL), 0, _columns - 1);
            int x1 = Math.Clamp((int)((Math.Max(a.X, b.X) + margin - Min.X) / CELL), 0, _columns - 1);
            int y0 = Math.Clamp((int)((Math.Min(a.Y, b.Y) - margin - Min.Y) / CELL), 0, rows - 1);
            int y1 = Math.Clamp((int)((Math.Max(a.Y, b.Y) + margin - Min.Y) / CELL), 0, rows - 1);
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    Vector2 centre = Min + (new Vector2(x + 0.5f, y + 0.5f) * CELL);
                    if (Sdf.Segment(centre, a, b) <= margin + (CELL * 0.7072f))
                    {
                        cells[(y * _columns) + x].Add(s);
                    }
                }
            }
        }

        _cells = [.. cells.Select(l => l.ToArray())];
    }

    /// <summary>The corners of the box around the strokes and their reach.</summary>
    public Vector2 Min { get; }

    public Vector2 Max { get; }

    /// <summary>The signed distance to the strokes, or the reach when the point is farther.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Distance(Vector2 p)
    {
        if (p.X < Min.X || p.X >= Max.X || p.Y < Min.Y || p.Y >= Max.Y)
        {
            return _reach;
        }

        int column = Math.Min((int)((p.X - Min.X) / CELL), _columns - 1);
        int row = Math.Min((int)((p.Y - Min.Y) / CELL), (_cells.Length / _columns) - 1);
        float best = _reach + _radius;
        foreach (int s in _cells[(row * _columns) + column])
        {
            (Vector2 a, Vector2 b) = _segments[s];
            best = Math.Min(best, Sdf.Segment(p, a, b));
        }

        return best - _radius;
    }
}
