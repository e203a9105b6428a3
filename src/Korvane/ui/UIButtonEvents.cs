using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Fires "UIButtonEvent" with the button, inside the button's own click notification.</summary>
[VUKCategory("UI")]
[VUKDescription("Fires UIButtonEvent when the button on this object is clicked.")]
public class UIButtonEvents : DataBindingEvents<Button>
{
    private readonly Action onClick;

    // The button the handler went onto, so it comes off the same one even if source is reassigned.
    private Button? registered;

    public UIButtonEvents()
    {
        onClick = OnClicked;
    }

    public override string EventName => "UIButtonEvent";

    protected override void Awake()
    {
        base.Awake();
        if (source is null) return;
        registered = source;
        registered.OnClick.AddListener(onClick);
    }

    protected override void OnDestroy()
    {
        registered?.OnClick.RemoveListener(onClick);
        registered = null;
        base.OnDestroy();
    }

    private void OnClicked() => FireEvent(EventName, registered);
}
