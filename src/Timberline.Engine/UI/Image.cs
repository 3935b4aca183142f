using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// An image element: a sprite, a raw texture with a texture window (<see cref="UvRect"/>, e.g. a captured
/// background), or a plain colour when it has neither; tinted by <see cref="Graphic.Color"/>.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (a button's state image).</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite drawn now.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Drawn when there is no sprite.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The part of <see cref="Texture"/> shown, in texture coordinates.</summary>
    public RectF UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Fits the sprite into the rectangle without stretching it.</summary>
    public bool PreserveAspect { get; set; }

    public ImageType Type { get; set; }

    /// <summary>
    /// For <see cref="ImageType.Sliced"/>: left, bottom, right, top borders of the sprite in its pixels; on screen
    /// they take the sprite's units per pixel.
    /// </summary>
    public Vector4 Border { get; set; }

    /// <summary>Sizes the element to the sprite's pixels (its native size in UI units).</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } sprite && RectTransform is { } rect)
        {
            rect.SetSize(sprite.NativeSize);
        }
        else if (Texture is { } texture && RectTransform is { } r)
        {
            r.SetSize(new Vector2(texture.Width * UvRect.Width, texture.Height * UvRect.Height));
        }
    }

    protected internal override void Draw(DrawContext context)
    {
        if (RectTransform is not { } rectTransform)
        {
            return;
        }

        RectF rect = rectTransform.Rect;
        if (ActiveSprite is { } sprite)
        {
            if (PreserveAspect)
            {
                rect = FitAspect(rect, sprite.Rect.Width / sprite.Rect.Height);
            }

            if (Type == ImageType.Sliced && Border != Vector4.Zero)
            {
                DrawSliced(context, sprite, Border, rect, Color);
                return;
            }

            DrawRect(context, sprite.Texture, sprite.UvRect, rect, Color);
        }
        else
        {
            if (PreserveAspect && Texture is { } texture)
            {
                rect = FitAspect(rect, texture.Width * UvRect.Width / (texture.Height * UvRect.Height));
            }

            DrawRect(context, Texture, UvRect, rect, Color);
        }
    }

    private static RectF FitAspect(RectF rect, float aspect)
    {
        if (!(aspect > 0f) || rect.Height <= 0f)
        {
            return rect;
        }

        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new RectF(rect.X + ((rect.Width - w) / 2f), rect.Y, w, rect.Height);
        }

        float h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + ((rect.Height - h) / 2f), rect.Width, h);
    }
}
