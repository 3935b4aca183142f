using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// What a renderer draws through: the backend, the view from world to target pixels and the opacity of the
/// groups above. Colours are multiplied by the material's colour and the opacity before they reach the backend.
/// </summary>
public sealed class DrawContext
{
    internal DrawContext(IRenderBackend backend)
    {
        Backend = backend;
    }

    public IRenderBackend Backend { get; }

    /// <summary>World to pixels of the current target.</summary>
    public Matrix3x2 View { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The product of the opacity groups above the object being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>The camera drawing, or null for a UI root drawn straight onto the screen.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>A white region drawn for untextured quads, so plain colours batch with the atlas they sit in.</summary>
    public Sprite? WhiteSprite { get; set; }

    /// <summary>A local rectangle through a world matrix.</summary>
    public void DrawQuad(Texture? texture, RectF uv, RectF localRect, in Matrix3x2 world, Color color, Material? material = null)
    {
        Quad corners = Quad.FromRect(localRect, world * View);
        Submit(texture, uv, corners, color, material);
    }

    /// <summary>Four corners in world space.</summary>
    public void DrawQuad(Texture? texture, RectF uv, in Quad worldCorners, Color color, Material? material = null)
    {
        Matrix3x2 v = View;
        var corners = new Quad(
            Vector2.Transform(worldCorners.BottomLeft, v),
            Vector2.Transform(worldCorners.TopLeft, v),
            Vector2.Transform(worldCorners.TopRight, v),
            Vector2.Transform(worldCorners.BottomRight, v));
        Submit(texture, uv, corners, color, material);
    }

    /// <summary>Corners already in target pixels.</summary>
    public void DrawPixelQuad(Texture? texture, RectF uv, in Quad pixelCorners, Color color, Material? material = null) =>
        Submit(texture, uv, pixelCorners, color, material);

    /// <summary>
    /// One line of text whose line box starts at a local top-left point, <paramref name="localSize"/> units high,
    /// through a world matrix (its scale and rotation apply; shear does not).
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 localTopLeft, float localSize, in Matrix3x2 world, Color color)
    {
        if (text.IsEmpty)
        {
            return;
        }

        Matrix3x2 m = world * View;
        float pixelSize = localSize * PixelScale(m);
        if (pixelSize < 0.5f)
        {
            return;
        }

        Vector2 topLeft = Vector2.Transform(localTopLeft, m);
        float rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        Color tint = color.WithAlpha(color.A * Alpha);
        if (tint.A <= 0f)
        {
            return;
        }

        Font font = Backend.GetFont((int)MathF.Round(pixelSize));
        Backend.DrawText(font, text, topLeft, pixelSize, rotation, tint);
    }

    /// <summary>How many target pixels one local unit of this matrix spans vertically.</summary>
    public static float PixelScale(in Matrix3x2 localToPixels) => MathF.Sqrt((localToPixels.M21 * localToPixels.M21) + (localToPixels.M22 * localToPixels.M22));

    private void Submit(Texture? texture, RectF uv, in Quad corners, Color color, Material? material)
    {
        Color tint = color;
        if (material != null)
        {
            tint *= material.Color;
            texture = material.MainTexture ?? texture;
        }

        tint = tint.WithAlpha(tint.A * Alpha);
        if (tint.A <= 0f)
        {
            return;
        }

        if (texture == null && WhiteSprite is { } white)
        {
            texture = white.Texture;
            uv = new RectF(white.UvRect.Center.X, white.UvRect.Center.Y, 0f, 0f);
        }

        Backend.DrawQuad(texture, uv, corners, tint, material);
    }
}
