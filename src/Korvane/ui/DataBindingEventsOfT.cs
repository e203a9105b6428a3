using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>
/// An event source on a widget's object: it turns what happens to the widget of type T into named events on
/// its own bus, and the pointer entering, leaving, pressing and releasing the widget into pointer events.
/// A source on an object without such a widget has no <see cref="source"/> and stays silent.
/// </summary>
public abstract class DataBindingEvents<T> : VUKEventManager, IDataBindingEvents,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler where T : class
{
    [NonSerializedField] public T? source;

    public T? eventComponent => source;

    /// <summary>The name of the event fired when the widget changes.</summary>
    public abstract string EventName { get; }

    protected override void Awake()
    {
        base.Awake();
        source = GetComponent<T>();
    }

    // A source is a helper of its widget, not a named object of the scene.
    protected override void Start()
    {
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => FireEvent("OnPointerEnter", eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => FireEvent("OnPointerExit", eventData);

    public void OnPointerDown(PointerEventData eventData) => FireEvent("OnPointerDown", eventData);

    public void OnPointerUp(PointerEventData eventData) => FireEvent("OnPointerUp", eventData);
}
