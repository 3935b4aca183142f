/*
 * Checks the area of a quad clipped to a screen of 100 x 200, with quads that lie inside, across,
 * around and beside it, and with mirrored and turned ones.
 */
using System.Numerics;

namespace Timberline.Tests.Engine.Rendering;

/// <summary>The covered area counted for the overdraw figure: what of a quad falls on the screen.</summary>
public sealed class QuadTests
{
    private static readonly RectF _screen = new(0f, 0f, 100f, 200f);

    /// <summary>
    /// The half-hanging quad spans x 80 to 120, of which 20 x 10 is on the screen. The mirrored one
    /// is flipped about its own centre, so it covers the same 200 with its corners in the opposite
    /// order, and the area must still be positive.
    /// </summary>
    public static TheoryData<string, Quad, float> Areas => new()
    {
        { "inside", Quad.FromRect(new RectF(10f, 20f, 30f, 40f)), 1200f },
        { "the whole screen", Quad.FromRect(_screen), 20000f },
        { "hanging over the right edge by half", Quad.FromRect(new RectF(80f, 0f, 40f, 10f)), 200f },
        { "larger than the screen on every side", Quad.FromRect(new RectF(-50f, -50f, 200f, 300f)), 20000f },
        { "off the screen", Quad.FromRect(new RectF(150f, 0f, 10f, 10f)), 0f },
        { "touching the edge only", Quad.FromRect(new RectF(100f, 0f, 10f, 10f)), 0f },
        { "of no width", Quad.FromRect(new RectF(10f, 10f, 0f, 10f)), 0f },
        { "mirrored", Quad.FromRect(new RectF(10f, 10f, 20f, 10f), Matrix3x2.CreateScale(-1f, 1f, new Vector2(20f, 15f))), 200f },
        { "turned 45 degrees inside", Quad.FromRect(new RectF(-5f, -5f, 10f, 10f), Matrix3x2.CreateRotation(MathF.PI / 4f) * Matrix3x2.CreateTranslation(50f, 50f)), 100f },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void TheAreaWithinTheScreenIsWhatOfTheQuadFallsOnIt(string name, Quad quad, float expected)
    {
        // The name only labels the case in the test results.
        _ = name;

        Assert.Equal(expected, quad.AreaWithin(_screen), 0.01f);
    }
}
