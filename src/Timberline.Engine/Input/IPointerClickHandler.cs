namespace Timberline.Engine;

public interface IPointerClickHandler
{
    /// <summary>The pointer went down and came up on it.</summary>
    void OnPointerClick(PointerEventData eventData);
}
