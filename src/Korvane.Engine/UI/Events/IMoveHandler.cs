namespace Korvane.Engine.UI;

/// <summary>A navigation key was pressed while the element is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
