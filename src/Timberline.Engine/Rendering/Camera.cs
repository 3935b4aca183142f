using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// An orthographic camera centred on its object's position: it shows <see cref="OrthographicSize"/> world units
/// above and below the centre and as many as the aspect allows to the sides. Cameras draw in order of
/// <see cref="Depth"/>, into the game area or into <see cref="TargetTexture"/>. Screen points are pixels of the
/// game area (or of the target) with the origin at the bottom-left.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The UI's camera at 9:16: 1280 units of 100 per world unit, half of them above the centre.</summary>
    public const float UI_ORTHOGRAPHIC_SIZE = 6.4f;

    private static long _created;

    public float OrthographicSize { get; set; } = UI_ORTHOGRAPHIC_SIZE;

    /// <summary>Only orthographic projection is drawn; the flag is kept for code that sets it.</summary>
    public bool Orthographic { get; set; } = true;

    public float Depth { get; set; }

    public int CullingMask { get; set; } = Layers.EVERYTHING;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = Color.Black;

    public float NearClipPlane { get; set; } = -1f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>When set, the camera draws into this target instead of the game area.</summary>
    public RenderTarget? TargetTexture { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? SceneObject.Host.Display.Width;

    public int PixelHeight => TargetTexture?.Height ?? SceneObject.Host.Display.Height;

    /// <summary>Width ÷ height of what it draws into.</summary>
    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => OrthographicSize * Aspect;

    public Vector2 Center => Transform.Position;

    /// <summary>Cameras of equal depth draw in the order they were made.</summary>
    internal long CreationOrder { get; } = Interlocked.Increment(ref _created);

    public bool IsInCullingMask(int layer) => (CullingMask & Layers.MaskOf(layer)) != 0;

    public Vector2 WorldToScreenPoint(Vector2 world) => Vector2.Transform(world, WorldToPixelMatrix(PixelWidth, PixelHeight));

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        Vector2 c = Center;
        float halfH = OrthographicSize;
        float halfW = HalfWidth;
        return new Vector2(
            c.X + (((screen.X / PixelWidth) * 2f) - 1f) * halfW,
            c.Y + (((screen.Y / PixelHeight) * 2f) - 1f) * halfH);
    }

    /// <summary>World to viewport coordinates: (0, 0) bottom-left, (1, 1) top-right of the view.</summary>
    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        Vector2 s = WorldToScreenPoint(world);
        return new Vector2(s.X / PixelWidth, s.Y / PixelHeight);
    }

    public Vector2 ViewportToWorldPoint(Vector2 viewport) =>
        ScreenToWorldPoint(new Vector2(viewport.X * PixelWidth, viewport.Y * PixelHeight));

    /// <summary>Draws this camera once, now, into its target (or the game area). Used for captures.</summary>
    public void Render() => SceneObject.Host.Renderer.RenderCamera(this);

    /// <summary>World to pixels of a target of this size, the centre of the view at the target's centre.</summary>
    public Matrix3x2 WorldToPixelMatrix(float pixelWidth, float pixelHeight)
    {
        Vector2 c = Center;
        float k = pixelHeight / (2f * OrthographicSize);
        return Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(pixelWidth / 2f, pixelHeight / 2f);
    }

    protected internal override void OnEnable() => SceneObject.Host.Renderer.AddCamera(this);

    protected internal override void OnDisable() => SceneObject.Host.Renderer.RemoveCamera(this);
}
