namespace Korvane.Engine.UI;

/// <summary>A pointer button was pressed over the element.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
