/*
 * Draws one sprite as a textured quad in the object's local space. Draw reads the properties on
 * each call, so a change shows at the next draw. Flips mirror only the texture coordinates, so the
 * quad stays put.
 */
using System.Numerics;

namespace Timberline.Engine;

/// <summary>A sprite in the world: its pixels at <see cref="Sprite.PixelsPerUnit"/>, placed by its pivot.</summary>
public sealed class SpriteRenderer : Renderer, IAlphaTarget
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public Material? Material { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The drawn size in local units.</summary>
    public Vector2 Size => Sprite is { } s ? s.Size / s.PixelsPerUnit : Vector2.Zero;

    protected internal override void Draw(DrawContext context)
    {
        if (Sprite is not { } sprite)
        {
            return;
        }

        Vector2 size = sprite.Size / sprite.PixelsPerUnit;
        // Puts the pivot at the local origin: width 2 with pivot 0.25 starts at -0.5.
        var rect = new RectF(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
        RectF uv = sprite.UvRect;
        if (FlipX)
        {
            // Starts at the far edge with negative width: X 0.25, width 0.5 becomes 0.75, -0.5.
            uv = new RectF(uv.XMax, uv.Y, -uv.Width, uv.Height);
        }

        if (FlipY)
        {
            uv = new RectF(uv.X, uv.YMax, uv.Width, -uv.Height);
        }

        context.DrawQuad(sprite.Texture, uv, rect, Transform.WorldMatrix, Color, Material);
    }
}
