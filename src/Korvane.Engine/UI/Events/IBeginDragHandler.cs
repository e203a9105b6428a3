namespace Korvane.Engine.UI;

/// <summary>The drag began: the pointer moved past the threshold while pressed.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
