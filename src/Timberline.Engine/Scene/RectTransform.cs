using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// The transform of a UI element: anchors in the parent's rectangle, a pivot in its own, an anchored position (the
/// local position: pivot relative to the anchors' reference point) and a size delta. Anchors (0,0)–(1,1) with zero
/// offsets stretch over the parent. Without a rectangle parent the size delta is the size.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _cachedSize;
    private long _cachedSizeVersion = -1;

    internal RectTransform(SceneObject owner)
        : base(owner)
    {
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            Changed();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            Changed();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            Changed();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            Changed();
        }
    }

    public Vector2 AnchoredPosition
    {
        get => LocalPosition;
        set => LocalPosition = value;
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The element's size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            if (_cachedSizeVersion != Version)
            {
                _cachedSize = ParentRect is { } parent ? (parent.Size * (_anchorMax - _anchorMin)) + _sizeDelta : _sizeDelta;
                _cachedSizeVersion = Version;
            }

            return _cachedSize;
        }
    }

    /// <summary>The rectangle in local space, where the pivot is the origin: (x, y) is the bottom-left corner.</summary>
    public RectF Rect
    {
        get
        {
            Vector2 size = Size;
            return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public override Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale)
        * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(LocalPosition + LayoutOffset);

    protected override Vector2 LayoutOffset
    {
        get
        {
            if (ParentRect is not { } parent)
            {
                return Vector2.Zero;
            }

            RectF parentRect = parent.Rect;
            Vector2 anchor = Vector2.Lerp(AnchorMin, AnchorMax, Pivot);
            return new Vector2(parentRect.X + (parentRect.Width * anchor.X), parentRect.Y + (parentRect.Height * anchor.Y));
        }
    }

    /// <summary>Stretches over the parent with no margins.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    public void SetSize(Vector2 size)
    {
        Vector2 parentSize = ParentRect?.Size ?? Vector2.Zero;
        SizeDelta = size - (parentSize * (AnchorMax - AnchorMin));
    }

    /// <summary>Whether a world point falls inside this element's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => Rect.Contains(InverseTransformPoint(world));

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        RectF r = Rect;
        Matrix3x2 m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }
}
