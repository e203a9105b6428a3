namespace Korvane.Engine.UI;

/// <summary>A press on a draggable element: the drag may begin once the pointer moves.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
