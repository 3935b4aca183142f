using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// Signed distances to 2D shapes: negative inside, positive outside, zero on the edge. Shapes are in a y-up
/// frame centred on the origin unless a shape says otherwise.
/// </summary>
public static class Sdf
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Circle(Vector2 p, float radius) => p.Length() - radius;

    /// <summary>A box of half size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Box(Vector2 p, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>The outward direction of <see cref="Box"/> at a point, without sampling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 BoxNormal(Vector2 p, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p) - half + new Vector2(radius);
        var sign = new Vector2(p.X < 0f ? -1f : 1f, p.Y < 0f ? -1f : 1f);
        if (q.X > 0f && q.Y > 0f)
        {
            return Vector2.Normalize(q) * sign;
        }

        return q.X > q.Y ? new Vector2(sign.X, 0f) : new Vector2(0f, sign.Y);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(Vector2.Dot(ba, ba), 1e-12f), 0f, 1f);
        return (pa - (ba * h)).Length();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius) => Segment(p, a, b) - radius;

    /// <summary>A heart with its point at (0, -0.5) and its lobes up to about y = 0.55, 1.1 wide.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Heart(Vector2 p)
    {
        p = new Vector2(MathF.Abs(p.X), p.Y + 0.5f);
        if (p.Y + p.X > 1f)
        {
            return (p - new Vector2(0.25f, 0.75f)).Length() - (MathF.Sqrt(2f) / 4f);
        }

        float a = (p - new Vector2(0f, 1f)).LengthSquared();
        float b = (p - (new Vector2(0.5f) * Math.Max(p.X + p.Y, 0f))).LengthSquared();
        return MathF.Sqrt(Math.Min(a, b)) * MathF.Sign(p.X - p.Y);
    }

    /// <summary>
    /// A star with <paramref name="points"/> tips at <paramref name="radius"/>, one pointing up; the sharpness runs
    /// from 2 (a polygon) up to <paramref name="points"/> (thin spikes).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Star(Vector2 p, float radius, int points, float sharpness)
    {
        float an = MathF.PI / points;
        float en = MathF.PI / sharpness;
        var acs = new Vector2(MathF.Cos(an), MathF.Sin(an));
        var ecs = new Vector2(MathF.Cos(en), MathF.Sin(en));
        float bn = Mod(MathF.Atan2(p.X, p.Y), 2f * an) - an;
        p = p.Length() * new Vector2(MathF.Cos(bn), MathF.Abs(MathF.Sin(bn)));
        p -= radius * acs;
        p += ecs * Math.Clamp(-Vector2.Dot(p, ecs), 0f, radius * acs.Y / ecs.Y);
        return p.Length() * MathF.Sign(p.X);
    }

    /// <summary>
    /// A crescent: the disc of radius <paramref name="ra"/> at the origin less the disc of radius
    /// <paramref name="rb"/> at (<paramref name="d"/>, 0).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Moon(Vector2 p, float d, float ra, float rb)
    {
        p.Y = MathF.Abs(p.Y);
        float a = ((ra * ra) - (rb * rb) + (d * d)) / (2f * d);
        float b = MathF.Sqrt(Math.Max((ra * ra) - (a * a), 0f));
        if (d * ((p.X * b) - (p.Y * a)) > d * d * Math.Max(b - p.Y, 0f))
        {
            return (p - new Vector2(a, b)).Length();
        }

        return Math.Max(p.Length() - ra, -((p - new Vector2(d, 0f)).Length() - rb));
    }

    /// <summary>A pointed oval along the y axis: two discs of radius r whose centres are d either side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Vesica(Vector2 p, float r, float d)
    {
        p = Vector2.Abs(p);
        float b = MathF.Sqrt((r * r) - (d * d));
        return (p.Y - b) * d > p.X * b ? (p - new Vector2(0f, b)).Length() : (p - new Vector2(-d, 0f)).Length() - r;
    }

    /// <summary>Two discs joined by their tangents: radius r1 at the origin, r2 at (0, h).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float UnevenCapsule(Vector2 p, float r1, float r2, float h)
    {
        p.X = MathF.Abs(p.X);
        float b = (r1 - r2) / h;
        float a = MathF.Sqrt(1f - (b * b));
        float k = Vector2.Dot(p, new Vector2(-b, a));
        if (k < 0f)
        {
            return p.Length() - r1;
        }

        if (k > a * h)
        {
            return (p - new Vector2(0f, h)).Length() - r2;
        }

        return Vector2.Dot(p, new Vector2(a, b)) - r1;
    }

    /// <summary>
    /// A ring arc of radius <paramref name="radius"/> and half thickness <paramref name="thickness"/>, centred on
    /// the +y axis and spreading <paramref name="halfAngle"/> radians to either side.
    /// </summary>
    public static float Arc(Vector2 p, float halfAngle, float radius, float thickness)
    {
        var sc = new Vector2(MathF.Sin(halfAngle), MathF.Cos(halfAngle));
        p.X = MathF.Abs(p.X);
        float d = (sc.Y * p.X) > (sc.X * p.Y) ? (p - (sc * radius)).Length() : MathF.Abs(p.Length() - radius);
        return d - thickness;
    }

    /// <summary>A closed polygon through the given corners, in either winding.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = (p - v[0]).LengthSquared();
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i];
            Vector2 w = p - v[i];
            Vector2 b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            d = Math.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = (e.X * w.Y) > (e.Y * w.X);
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }

        return s * MathF.Sqrt(d);
    }

    /// <summary>Turns a point by an angle (radians, counter-clockwise in a y-up frame).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector2 Rotate(Vector2 p, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2((c * p.X) - (s * p.Y), (s * p.X) + (c * p.Y));
    }

    /// <summary>The outward direction of a distance field at a point, by central differences.</summary>
    public static Vector2 Normal(Func<Vector2, float> field, Vector2 p, float step = 0.5f)
    {
        var dx = new Vector2(step, 0f);
        var dy = new Vector2(0f, step);
        var g = new Vector2(field(p + dx) - field(p - dx), field(p + dy) - field(p - dy));
        float length = g.Length();
        return length > 1e-6f ? g / length : Vector2.Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Union(float a, float b) => Math.Min(a, b);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Subtract(float from, float cut) => Math.Max(from, -cut);

    /// <summary>A union that melts the two shapes together over <paramref name="k"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SmoothUnion(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + (0.5f * (b - a) / k), 0f, 1f);
        return b + ((a - b) * h) - (k * h * (1f - h));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Mod(float x, float y) => x - (y * MathF.Floor(x / y));
}
