using System.Numerics;

namespace Tessra.Common.UI;

/// <summary>Where the UI camera's view ends, and moving an element's world x there.</summary>
internal static class ViewEdges
{
    /// <summary>Half the view's width in world units: a world x of this is the right edge, its negative the left.</summary>
    public static float HalfWidth
    {
        get
        {
            Camera camera = UIManager.Instance?.CameraUI
                ?? throw new InvalidOperationException("Dialog animations slide across the UI manager's camera view.");
            return camera.OrthographicSize * camera.Aspect;
        }
    }

    /// <summary>Puts the element's world x at <paramref name="worldX"/>, keeping its world y, and returns its local position there.</summary>
    public static Vector2 LocalAtWorldX(Transform element, float worldX)
    {
        element.Position = new Vector2(worldX, element.Position.Y);
        return element.LocalPosition;
    }

    public static float HalfWidthOf(Transform element) => element is RectTransform rect ? rect.Rect.Width / 2f : 0f;
}
