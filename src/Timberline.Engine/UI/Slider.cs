using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// A horizontal slider: the pointer going down or dragging on it sets the value from its x across the slider's
/// rectangle; the fill grows from the left and the handle follows.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    /// <summary>Stretched from the left to the value (its maximum anchor's x is the normalised value).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value along x.</summary>
    public RectTransform? HandleRect { get; set; }

    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue));
    }

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable())
        {
            SetFromPointer(eventData);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            SetFromPointer(eventData);
        }
    }

    protected internal override void Start() => UpdateVisuals();

    private void SetFromPointer(PointerEventData eventData)
    {
        if (RectTransform is not { } rect
            || !UIGeometry.ScreenPointToLocalPointInRectangle(rect, eventData.Position, eventData.PressEventCamera, out Vector2 local))
        {
            return;
        }

        RectF r = rect.Rect;
        NormalizedValue = r.Width > 0f ? (local.X - r.X) / r.Width : 0f;
    }

    private void Set(float value, bool notify)
    {
        float lo = Math.Min(MinValue, MaxValue);
        float hi = Math.Max(MinValue, MaxValue);
        float v = Math.Clamp(float.IsNaN(value) ? lo : value, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect is { } fill)
        {
            fill.AnchorMin = new Vector2(0f, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(t, fill.AnchorMax.Y);
        }

        if (HandleRect is { } handle)
        {
            handle.AnchorMin = new Vector2(t, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(t, handle.AnchorMax.Y);
        }
    }
}
