namespace Korvane.Engine.UI;

/// <summary>A drag was released over the element; comes before the dragged element's end of drag.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
