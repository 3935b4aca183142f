namespace Timberline.Engine;

public interface IDragHandler
{
    /// <summary>The pointer moved while dragging it.</summary>
    void OnDrag(PointerEventData eventData);
}
