namespace Timberline.Engine;

public interface IPointerDownHandler
{
    /// <summary>The pointer went down on it or on an object below it without a handler of its own.</summary>
    void OnPointerDown(PointerEventData eventData);
}
