namespace Korvane.Engine.UI;

/// <summary>What every toolkit event carries: the event system and whether a handler used the event up.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public GameObject? SelectedObject
    {
        get => EventSystem?.CurrentSelectedGameObject;
        set => EventSystem?.SetSelectedGameObject(value, this);
    }
}
