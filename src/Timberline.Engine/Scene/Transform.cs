using System.Numerics;

namespace Timberline.Engine;

/// <summary>Position, rotation about the viewing axis and scale relative to the parent; axes point right and up.</summary>
public class Transform
{
    // Any change to any transform or to the hierarchy moves this on; cached world matrices of an older
    // version are stale. Drawing and hit testing change nothing, so there each matrix is computed once.
    private static long _version;

    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Matrix3x2 _cachedWorld;
    private long _cachedWorldVersion = -1;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
        }
    }

    /// <summary>Counter-clockwise, in degrees.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            Changed();
        }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    internal static long Version => _version;

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Local to parent space, including a rectangle element's own layout offset.</summary>
    public virtual Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale)
        * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(LocalPosition);

    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_cachedWorldVersion != _version)
            {
                _cachedWorld = Parent is { } parent ? LocalMatrix * parent.WorldMatrix : LocalMatrix;
                _cachedWorldVersion = _version;
            }

            return _cachedWorld;
        }
    }

    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            if (Parent is { } parent && Matrix3x2.Invert(parent.WorldMatrix, out Matrix3x2 inverse))
            {
                LocalPosition = Vector2.Transform(value, inverse) - LayoutOffset;
            }
            else
            {
                LocalPosition = value - LayoutOffset;
            }
        }
    }

    public Vector2 LossyScale
    {
        get
        {
            Vector2 scale = LocalScale;
            for (Transform? t = Parent; t != null; t = t.Parent)
            {
                scale *= t.LocalScale;
            }

            return scale;
        }
    }

    /// <summary>Where the layout puts this element's origin in its parent before the local position applies.</summary>
    protected virtual Vector2 LayoutOffset => Vector2.Zero;

    /// <summary>Marks every cached world matrix stale: a transform, a layout value or the hierarchy changed.</summary>
    internal static void Changed() => Interlocked.Increment(ref _version);

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world) =>
        Matrix3x2.Invert(WorldMatrix, out Matrix3x2 inverse) ? Vector2.Transform(world, inverse) : world;
}
