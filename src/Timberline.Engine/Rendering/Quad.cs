using System.Numerics;

namespace Timberline.Engine;

/// <summary>Four corners of a drawn quad, in target pixels with the origin at the bottom-left.</summary>
public struct Quad
{
    public Vector2 BottomLeft;
    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;

    public Quad(Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight)
    {
        BottomLeft = bottomLeft;
        TopLeft = topLeft;
        TopRight = topRight;
        BottomRight = bottomRight;
    }

    public static Quad FromRect(RectF r) =>
        new(new Vector2(r.X, r.Y), new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.Y));

    /// <summary>A local rectangle through a transform.</summary>
    public static Quad FromRect(RectF r, in Matrix3x2 m) => new(
        Vector2.Transform(new Vector2(r.X, r.Y), m),
        Vector2.Transform(new Vector2(r.X, r.YMax), m),
        Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
        Vector2.Transform(new Vector2(r.XMax, r.Y), m));

    /// <summary>
    /// The pixels the quad covers inside <paramref name="clip"/>: its area, times the share of its bounds inside the
    /// clip (exact for the upright quads the UI draws, close for turned ones). What a rasteriser fills for it.
    /// </summary>
    public readonly float AreaWithin(RectF clip)
    {
        float area = 0.5f * MathF.Abs(Cross(TopRight - BottomLeft, TopLeft - BottomRight));
        RectF bounds = Bounds;
        float boundsArea = bounds.Width * bounds.Height;
        if (boundsArea <= 0f)
        {
            return 0f;
        }

        float width = MathF.Min(bounds.XMax, clip.XMax) - MathF.Max(bounds.X, clip.X);
        float height = MathF.Min(bounds.YMax, clip.YMax) - MathF.Max(bounds.Y, clip.Y);
        return width <= 0f || height <= 0f ? 0f : area * (width * height / boundsArea);
    }

    public readonly RectF Bounds
    {
        get
        {
            float minX = MathF.Min(MathF.Min(BottomLeft.X, TopLeft.X), MathF.Min(TopRight.X, BottomRight.X));
            float maxX = MathF.Max(MathF.Max(BottomLeft.X, TopLeft.X), MathF.Max(TopRight.X, BottomRight.X));
            float minY = MathF.Min(MathF.Min(BottomLeft.Y, TopLeft.Y), MathF.Min(TopRight.Y, BottomRight.Y));
            float maxY = MathF.Max(MathF.Max(BottomLeft.Y, TopLeft.Y), MathF.Max(TopRight.Y, BottomRight.Y));
            return new RectF(minX, minY, maxX - minX, maxY - minY);
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
