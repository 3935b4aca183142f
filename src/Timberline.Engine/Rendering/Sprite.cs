using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// A region of a texture, so many sprites share one atlas. <see cref="Rect"/> is in texture pixels with the origin
/// at the bottom-left; <see cref="Pivot"/> is normalised within the region.
/// </summary>
public sealed class Sprite
{
    public const float DEFAULT_PIXELS_PER_UNIT = 100f;

    public Sprite(Texture texture, RectF rect, string name, Vector2? pivot = null, float pixelsPerUnit = DEFAULT_PIXELS_PER_UNIT)
    {
        Texture = texture;
        Rect = rect;
        Name = name;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        UvRect = new RectF(rect.X / texture.Width, rect.Y / texture.Height, rect.Width / texture.Width, rect.Height / texture.Height);
    }

    /// <summary>A sprite over a whole texture.</summary>
    public static Sprite Whole(Texture texture, string? name = null) =>
        new(texture, new RectF(0f, 0f, texture.Width, texture.Height), name ?? texture.Name);

    public Texture Texture { get; }

    public RectF Rect { get; }

    /// <summary>The region in texture coordinates (0–1).</summary>
    public RectF UvRect { get; }

    public string Name { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in pixels, which is also its native size in UI units.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>
    /// How many UI units one of its pixels covers: 1 at the default density, less for art painted finer than the
    /// UI so that it stays sharp on a large window.
    /// </summary>
    public float UnitsPerPixel => DEFAULT_PIXELS_PER_UNIT / PixelsPerUnit;

    /// <summary>Its natural size in UI units.</summary>
    public Vector2 NativeSize => Size * UnitsPerPixel;

    public override string ToString() => Name;
}
