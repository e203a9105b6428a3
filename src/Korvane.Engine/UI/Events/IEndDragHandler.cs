namespace Korvane.Engine.UI;

/// <summary>The drag ended (after the drop, when there is one).</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
