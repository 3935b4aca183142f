using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// Draws the keyboard focus: its image is laid round the focused control, a little larger, whenever the focus
/// shows. It belongs on a UI root drawn straight onto the screen above everything else, whose units are screen
/// pixels over its scale; the image catches no pointer.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>The ring, a child of this object.</summary>
    public Image? Ring { get; set; }

    /// <summary>How far the ring stands out round the control, in screen pixels at the design size.</summary>
    public float Margin { get; set; } = 10f;

    protected internal override void Update()
    {
        if (Ring is not { RectTransform: { } ringRect } ring)
        {
            return;
        }

        FocusNavigator focus = SceneObject.Host.Input.Focus;
        if (!focus.IsShown || focus.Current!.RectTransform is not { } target)
        {
            if (ring.SceneObject.ActiveSelf)
            {
                ring.SceneObject.SetActive(false);
            }

            return;
        }

        Camera? camera = target.SceneObject.GetComponentInParent<UIRoot>()?.EventCamera;
        RectF r = UIGeometry.GetScreenRect(target, camera);
        float scale = ringRect.SceneObject.GetComponentInParent<UIRoot>()?.ScaleFactor ?? 1f;
        float margin = Margin * scale;
        ringRect.Position = r.Center;
        ringRect.SizeDelta = new Vector2((r.Width + (2f * margin)) / scale, (r.Height + (2f * margin)) / scale);
        if (!ring.SceneObject.ActiveSelf)
        {
            ring.SceneObject.SetActive(true);
        }
    }
}
