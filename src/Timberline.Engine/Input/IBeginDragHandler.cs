namespace Timberline.Engine;

public interface IBeginDragHandler
{
    /// <summary>The pointer that went down on it moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
