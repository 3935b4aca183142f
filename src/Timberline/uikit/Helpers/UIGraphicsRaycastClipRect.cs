using System.Numerics;

namespace Tessra.Common.UI;

/// <summary>An invisible touch blocker with a hole: touches pass only where <see cref="m_clipRect"/> lies.</summary>
public class UIGraphicsRaycastClipRect : UIGraphicsRaycastEmpty
{
#pragma warning disable IDE1006 // the library's field name
    public RectTransform? m_clipRect;
#pragma warning restore IDE1006

    public override bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!base.Raycast(screenPoint, eventCamera))
        {
            return false;
        }

        return m_clipRect == null || !UIGeometry.RectangleContainsScreenPoint(m_clipRect, screenPoint, eventCamera);
    }
}
