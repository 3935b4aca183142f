using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// A UI graphic on a rectangle element: a colour, an optional material, and whether it catches the pointer
/// (<see cref="RaycastTarget"/>). Subclasses draw in <see cref="Renderer.Draw"/>; one that draws nothing is an
/// invisible hit area.
/// </summary>
public abstract class Graphic : Renderer, IAlphaTarget
{
    public Color Color { get; set; } = Color.White;

    public Material? Material { get; set; }

    /// <summary>A control's state tint (pressed, disabled), multiplied with <see cref="Color"/> when drawn.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>The colour it is drawn with.</summary>
    public Color DrawColor => Color * StateTint;

    /// <summary>Whether the pointer can hit it.</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The UI root it belongs to: the nearest one on its object or above.</summary>
    public UIRoot? Root
    {
        get
        {
            for (SceneObject? o = SceneObject; o != null; o = o.Parent)
            {
                if (o.UIRoot is { IsActiveAndEnabled: true } root)
                {
                    return root;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Whether a screen point hits it: inside its rectangle and not under an opacity group that turned hit testing
    /// off. Subclasses narrow it further (a hole, a shape).
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (RectTransform is not { } rect)
        {
            return false;
        }

        Vector2 world = UIGeometry.ScreenToWorldPoint(eventCamera, screenPoint);
        return rect.ContainsWorldPoint(world) && OpacityGroup.AllowsHitTesting(SceneObject);
    }

    /// <summary>
    /// A nine-sliced sprite over a rectangle: <paramref name="border"/> (left, bottom, right, top, in the sprite's
    /// pixels) keeps its size at the corners and edges while the middle stretches.
    /// </summary>
    protected void DrawSliced(DrawContext context, Sprite sprite, Vector4 border, RectF rect, Color color)
    {
        Vector4 b = border;
        Vector4 d = b * sprite.UnitsPerPixel;
        float tw = sprite.Texture.Width;
        float th = sprite.Texture.Height;
        RectF s = sprite.Rect;

        // Borders shrink together when the rectangle is smaller than both of them.
        float kx = d.X + d.Z > rect.Width && d.X + d.Z > 0f ? rect.Width / (d.X + d.Z) : 1f;
        float ky = d.Y + d.W > rect.Height && d.Y + d.W > 0f ? rect.Height / (d.Y + d.W) : 1f;
        Span<float> xs = [rect.X, rect.X + (d.X * kx), rect.XMax - (d.Z * kx), rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + (d.Y * ky), rect.YMax - (d.W * ky), rect.YMax];
        Span<float> us = [s.X / tw, (s.X + b.X) / tw, (s.XMax - b.Z) / tw, s.XMax / tw];
        Span<float> vs = [s.Y / th, (s.Y + b.Y) / th, (s.YMax - b.W) / th, s.YMax / th];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j])
                {
                    continue;
                }

                var local = new RectF(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                var uv = new RectF(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]);
                DrawRect(context, sprite.Texture, uv, local, color);
            }
        }
    }

    /// <summary>The element's rectangle filled with a texture region.</summary>
    protected void DrawRect(DrawContext context, Texture? texture, RectF uv, RectF localRect, Color color) =>
        context.DrawQuad(texture, uv, localRect, Transform.WorldMatrix, color * StateTint, Material);
}
