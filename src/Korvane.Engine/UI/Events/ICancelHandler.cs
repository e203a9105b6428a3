namespace Korvane.Engine.UI;

/// <summary>The cancel key was pressed while the element is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
