namespace Korvane.Engine.UI;

/// <summary>The button pressed over the element was released (wherever the pointer is).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
