namespace Tessra.Common.UI;

/// <summary>Raised with the slider's value when the pointer lets go of it.</summary>
public delegate void EndSliderDragEventHandler(float value);

/// <summary>Reports the end of a drag on the slider of its object: the value the player settled on.</summary>
public sealed class SliderDrag : Component, IPointerUpHandler
{
    public event EndSliderDragEventHandler? EndDrag;

    public float SliderValue => GetComponent<Slider>()?.Value ?? 0f;

    public void OnPointerUp(PointerEventData eventData) => EndDrag?.Invoke(SliderValue);
}
