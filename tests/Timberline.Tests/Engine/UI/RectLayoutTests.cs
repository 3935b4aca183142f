/*
 * Checks how a RectTransform works out its rectangle from its anchors, pivot, position and size,
 * and how its parent affects it. Each test puts a child under a 400 × 200 parent, sets its layout
 * values and reads the result straight back. No frame is run in between, so the tests also require
 * that reads reflect the latest values at once.
 */
using System.Numerics;

namespace Timberline.Tests.Engine.UI;

public sealed class RectLayoutTests : IDisposable
{
    private readonly EngineHost _host = new(EngineServices.ForTests());

    public void Dispose() => _host.Dispose();

    // Parent: 400 × 200 with its pivot at the centre, at the world origin, so its rectangle is (-200, -100)–(200, 100).
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100f, 50f), new(-50f, -25f), new(50f, 25f) },
        { "stretched", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(-200f, -100f), new(200f, 100f) },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20f, -10f), new(-190f, -95f), new(190f, 95f) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10f, 20f), new(30f, 40f), new(-190f, -80f), new(-160f, -40f) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-5f, -5f), new(50f, 50f), new(145f, 45f), new(195f, 95f) },
        { "top bar", new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, 60f), new(-200f, 40f), new(200f, 100f) },
        { "bottom centre", new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 10f), new(100f, 20f), new(-50f, -90f), new(50f, -70f) },
        { "middle half, pivot bottom-left", new(0.25f, 0f), new(0.75f, 1f), Vector2.Zero, Vector2.Zero, Vector2.Zero, new(-100f, -100f), new(100f, 100f) },
        { "pivot off centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(1f, 0f), new(20f, 0f), new(40f, 30f), new(-20f, 0f), new(20f, 30f) },
    };

    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot sits at the matching point of the
    /// span plus the position. For "top bar" the span is 400 × 0 along the parent's top edge, so
    /// the size is 400 × 60. The pivot (0.5, 1) lies at (0, 100), which gives (-200, 40) to (200,
    /// 100).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void CornersFollowAnchorsPivotAndSize(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Vector2 bottomLeft, Vector2 topRight)
    {
        var parent = new SceneObject(_host, "Parent", isRect: true);
        parent.RectTransform!.SizeDelta = new Vector2(400f, 200f);
        var child = new SceneObject(name, isRect: true, parent: parent);
        RectTransform rect = child.RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;

        // The buffer holds four corners. Index 0 is the bottom-left one and index 2 the top-right
        // one, and these two fix an unrotated rectangle.
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);

        AssertNear(bottomLeft, corners[0]);
        AssertNear(topRight, corners[2]);
    }

    /// <summary>
    /// Scaled by 2 and moved by 1000, the parent covers (600, -200) to (1400, 200) in the world.
    /// The child's 10 × 10 square in the top-right corner becomes 20 × 20 there, so it starts at
    /// (1380, 180).
    /// </summary>
    [Fact]
    public void ParentScaleAndMoveCarryTheChild()
    {
        var parent = new SceneObject(_host, "Parent", isRect: true);
        parent.RectTransform!.SizeDelta = new Vector2(400f, 200f);
        parent.Transform.LocalScale = new Vector2(2f, 2f);
        parent.Transform.LocalPosition = new Vector2(1000f, 0f);
        var child = new SceneObject("Child", isRect: true, parent: parent);
        child.RectTransform!.AnchorMin = Vector2.One;
        child.RectTransform.AnchorMax = Vector2.One;
        child.RectTransform.Pivot = Vector2.One;
        child.RectTransform.SizeDelta = new Vector2(10f, 10f);

        Span<Vector2> corners = stackalloc Vector2[4];
        child.RectTransform.GetWorldCorners(corners);

        AssertNear(new Vector2(1380f, 180f), corners[0]);
        AssertNear(new Vector2(1400f, 200f), corners[2]);
        Assert.True(child.RectTransform.ContainsWorldPoint(new Vector2(1390f, 190f)));
        // This point is inside the parent but 10 units to the left of the child's edge at 1380.
        Assert.False(child.RectTransform.ContainsWorldPoint(new Vector2(1370f, 190f)));
    }

    [Fact]
    public void StretchedChildFollowsItsParentsResize()
    {
        var parent = new SceneObject(_host, "Parent", isRect: true);
        parent.RectTransform!.SizeDelta = new Vector2(400f, 200f);
        var child = new SceneObject("Child", isRect: true, parent: parent);
        child.RectTransform!.Stretch();

        // The resize comes after Stretch, so a size copied from the parent when Stretch was called
        // would still be 400 × 200 and fail.
        parent.RectTransform.SizeDelta = new Vector2(720f, 1280f);

        Assert.Equal(new Vector2(720f, 1280f), child.RectTransform.Size);
        // RectF takes the lower-left corner, then width and height. The corner is relative to the
        // pivot, which is at the centre here: -720 / 2 and -1280 / 2.
        Assert.Equal(new RectF(-360f, -640f, 720f, 1280f), child.RectTransform.Rect);
    }

    [Fact]
    public void SetSizeAccountsForTheAnchorSpan()
    {
        var parent = new SceneObject(_host, "Parent", isRect: true);
        parent.RectTransform!.SizeDelta = new Vector2(400f, 200f);
        var child = new SceneObject("Child", isRect: true, parent: parent);
        child.RectTransform!.AnchorMin = new Vector2(0f, 0.5f);
        child.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);

        // The anchors span half the parent's width, 200, and none of its height. To reach 300 ×
        // 40, SetSize must therefore leave a SizeDelta of (300 - 200, 40 - 0).
        child.RectTransform.SetSize(new Vector2(300f, 40f));

        Assert.Equal(new Vector2(100f, 40f), child.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(300f, 40f), child.RectTransform.Size);
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since scaling and anchor arithmetic in
    /// floats need not give exact values.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
