namespace Timberline.Engine;

public interface IEndDragHandler
{
    /// <summary>The pointer that dragged it came up.</summary>
    void OnEndDrag(PointerEventData eventData);
}
