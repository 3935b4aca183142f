using System.Collections;
using System.Numerics;
using Tessra.Common.Utils;

namespace Tessra.Common.UI;

/// <summary>
/// A dialog's entrance and exit: the content panel slides in from beyond the right edge of the view and out
/// beyond the left, while the dimming overlay behind it fades between a quarter of its alpha and all of it.
/// The operations are routines for the dialog's screen to start.
/// </summary>
public sealed class DialogAnim : Component
{
    private const float SLIDE_SECONDS = 0.35f;
    private const float DIM_SHARE = 0.25f;

    private Transform? _objectContent;
    private Image? _imageOverlay;
    private OpacityGroup? _canvasGroup;
    private Vector2 _contentOriginalPos;
    private float _overlayOriginalAlpha;

    /// <summary>The panel that slides.</summary>
    public Transform? ObjectContent
    {
        get => _objectContent;
        init => _objectContent = value;
    }

    /// <summary>The dimming image behind the panel.</summary>
    public Image? ImageOverlay
    {
        get => _imageOverlay;
        init => _imageOverlay = value;
    }

    /// <summary>Slides the panel in from the right, <paramref name="offsetX"/> further out; with <paramref name="fadeIn"/> the overlay rises from a quarter.</summary>
    public IEnumerator PlayShow(bool fadeIn, float offsetX, float delay)
    {
        Transform content = _objectContent!;
        Vector2 start = ViewEdges.LocalAtWorldX(content, ViewEdges.HalfWidth) + new Vector2(ViewEdges.HalfWidthOf(content) + offsetX, 0f);
        content.LocalPosition = start;
        SetOverlayAlpha(fadeIn ? _overlayOriginalAlpha * DIM_SHARE : 0f);

        yield return delay > 0f ? new WaitForSeconds(delay) : WaitForEndOfFrame.Instance;

        var action = new ActionEaseInterval { duration = SLIDE_SECONDS, tweenType = TweenFunc.TweenType.Circ_EaseOut };
        _canvasGroup?.Interactable = false;
        while (!action.IsFinished)
        {
            float f = action.Step(Time.DeltaTime);
            content.LocalPosition = Vector2.Lerp(start, _contentOriginalPos, Math.Clamp(f, 0f, 1f));
            if (fadeIn)
            {
                SetOverlayAlpha(Lerp(DIM_SHARE, 1f, f) * _overlayOriginalAlpha);
            }

            yield return null;
        }

        // Without the fade the overlay only comes up now, on the last frame.
        SetOverlayAlpha(_overlayOriginalAlpha);
        _canvasGroup?.Interactable = true;
        content.LocalPosition = _contentOriginalPos;
    }

    /// <summary>
    /// Slides the panel out to the left over <paramref name="duration"/>; with <paramref name="fadeOut"/> the overlay
    /// falls to a quarter. Then waits <paramref name="delay"/> and calls <paramref name="cb"/>.
    /// </summary>
    public IEnumerator PlayHide(Action cb, bool fadeOut, float duration, float delay)
    {
        ArgumentNullException.ThrowIfNull(cb);
        var action = new ActionEaseInterval { duration = duration, tweenType = TweenFunc.TweenType.Circ_EaseOut };
        Transform content = _objectContent!;
        Vector2 end = ViewEdges.LocalAtWorldX(content, -ViewEdges.HalfWidth) - new Vector2(ViewEdges.HalfWidthOf(content), 0f);
        content.LocalPosition = _contentOriginalPos;
        if (fadeOut)
        {
            SetOverlayAlpha(_overlayOriginalAlpha);
        }

        yield return WaitForEndOfFrame.Instance;

        while (!action.IsFinished)
        {
            float f = action.Step(Time.DeltaTime);
            content.LocalPosition = Vector2.Lerp(_contentOriginalPos, end, Math.Clamp(f, 0f, 1f));
            if (fadeOut)
            {
                SetOverlayAlpha(Lerp(1f, DIM_SHARE, f) * _overlayOriginalAlpha);
            }

            yield return null;
        }

        if (fadeOut)
        {
            SetOverlayAlpha(_overlayOriginalAlpha * DIM_SHARE);
        }

        content.LocalPosition = end;
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        cb();
    }

    /// <summary>Keeps the panel away while the overlay rises from a quarter, then shows it.</summary>
    public IEnumerator PlayFadeIn()
    {
        SetOverlayAlpha(_overlayOriginalAlpha * DIM_SHARE);
        _objectContent!.SceneObject.SetActive(false);
        var action = new ActionEaseInterval { duration = SLIDE_SECONDS, tweenType = TweenFunc.TweenType.Circ_EaseOut };
        while (!action.IsFinished)
        {
            float f = action.Step(Time.DeltaTime);
            SetOverlayAlpha(Lerp(DIM_SHARE, 1f, f) * _overlayOriginalAlpha);
            yield return null;
        }

        SetOverlayAlpha(_overlayOriginalAlpha);
        _objectContent.SceneObject.SetActive(true);
    }

    protected override void Awake()
    {
        if (_objectContent != null)
        {
            _contentOriginalPos = _objectContent.LocalPosition;
            _canvasGroup = _objectContent.SceneObject.GetComponent<OpacityGroup>();
        }

        _overlayOriginalAlpha = _imageOverlay?.Color.A ?? 1f;
    }

    private static float Lerp(float from, float to, float f) => from + ((to - from) * Math.Clamp(f, 0f, 1f));

    private void SetOverlayAlpha(float alpha) => _imageOverlay?.Alpha = alpha;
}
