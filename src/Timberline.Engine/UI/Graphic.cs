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

    /// <summary>The element's rectangle filled with a texture region.</summary>
    protected void DrawRect(DrawContext context, Texture? texture, RectF uv, RectF localRect, Color color) =>
        context.DrawQuad(texture, uv, localRect, Transform.WorldMatrix, color * StateTint, Material);
}
