using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// Conversions between screen points (game-area pixels, origin bottom-left), world points and an element's local
/// points. A null camera is a UI root drawn straight onto the screen, whose world units are screen pixels.
/// </summary>
public static class UIGeometry
{
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector2 world) => camera?.WorldToScreenPoint(world) ?? world;

    public static Vector2 ScreenToWorldPoint(Camera? camera, Vector2 screen) => camera?.ScreenToWorldPoint(screen) ?? screen;

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        Vector2 world = ScreenToWorldPoint(camera, screen);
        if (!Matrix3x2.Invert(rect.WorldMatrix, out Matrix3x2 inverse))
        {
            local = Vector2.Zero;
            return false;
        }

        local = Vector2.Transform(world, inverse);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screen, camera, out Vector2 local) && rect.Rect.Contains(local);

    /// <summary>The screen-space bounding rectangle of an element's four world corners.</summary>
    public static RectF GetScreenRect(RectTransform rect, Camera? camera)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        float minX = float.MaxValue;
        float minY = float.MaxValue;
        float maxX = float.MinValue;
        float maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            Vector2 p = WorldToScreenPoint(camera, corners[i]);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The screen point at the centre of an element, as its UI root's camera sees it.</summary>
    public static Vector2 ScreenCenterOf(RectTransform rect)
    {
        Camera? camera = rect.SceneObject.GetComponentInParent<UIRoot>()?.EventCamera;
        return WorldToScreenPoint(camera, rect.TransformPoint(rect.Rect.Center));
    }
}
