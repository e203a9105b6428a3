namespace Korvane.Engine.UI;

/// <summary>The scroll wheel moved over the element.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
