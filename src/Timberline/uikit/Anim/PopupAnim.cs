using System.Collections;
using System.Numerics;
using Tessra.Common.Utils;

namespace Tessra.Common.UI;

/// <summary>
/// A lighter entrance: the content slides in from beyond the right edge to the horizontal centre of its parent,
/// starting at once, while the overlay optionally rises from a quarter of the alpha it has when the run starts.
/// </summary>
public class PopupAnim : Component
{
    private const float SLIDE_SECONDS = 0.33f;
    private const float DIM_SHARE = 0.25f;

#pragma warning disable IDE1006 // the library's field names, which subclasses use
    protected Image? _imageOverlay;

    protected Transform? _objContent;
#pragma warning restore IDE1006

    public Image? ImageOverlay
    {
        get => _imageOverlay;
        init => _imageOverlay = value;
    }

    public Transform? ObjContent
    {
        get => _objContent;
        init => _objContent = value;
    }

    public IEnumerator PlayShow(Action? callback, bool lerpAlpha)
    {
        Transform content = _objContent!;
        Vector2 start = ViewEdges.LocalAtWorldX(content, ViewEdges.HalfWidth) + new Vector2(ViewEdges.HalfWidthOf(content), 0f);
        content.LocalPosition = start;
        var action = new ActionEaseInterval { duration = SLIDE_SECONDS, tweenType = TweenFunc.TweenType.Circ_EaseOut };
        var target = new Vector2(0f, start.Y);

        Color full = _imageOverlay?.Color ?? Color.White;
        if (lerpAlpha)
        {
            _imageOverlay?.Alpha = full.A * DIM_SHARE;
        }

        while (!action.IsFinished)
        {
            float f = Math.Clamp(action.Step(Time.DeltaTime), 0f, 1f);
            content.LocalPosition = Vector2.Lerp(start, target, f);
            if (lerpAlpha)
            {
                _imageOverlay?.Alpha = (DIM_SHARE + ((1f - DIM_SHARE) * f)) * full.A;
            }

            yield return null;
        }

        content.LocalPosition = target;
        _imageOverlay?.Color = full;
        callback?.Invoke();
    }
}
