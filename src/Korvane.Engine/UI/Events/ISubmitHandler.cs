namespace Korvane.Engine.UI;

/// <summary>The submit key was pressed while the element is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
