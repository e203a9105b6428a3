namespace Korvane.Engine.UI;

/// <summary>Called once per frame on the selected element.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
