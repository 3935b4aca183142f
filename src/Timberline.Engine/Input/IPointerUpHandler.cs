namespace Timberline.Engine;

public interface IPointerUpHandler
{
    /// <summary>The pointer that went down on it came up, wherever it is now.</summary>
    void OnPointerUp(PointerEventData eventData);
}
