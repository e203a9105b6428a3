using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Fires "UIToggleEvent" with the toggle whenever it is switched on or off.</summary>
[VUKCategory("UI")]
[VUKDescription("Fires UIToggleEvent when the toggle on this object changes state.")]
public class UIToggleEvents : DataBindingEvents<Toggle>
{
    private readonly Action<bool> onChanged;
    private Toggle? registered;

    public UIToggleEvents()
    {
        onChanged = OnChanged;
    }

    public override string EventName => "UIToggleEvent";

    protected override void Awake()
    {
        base.Awake();
        if (source is null) return;
        registered = source;
        registered.OnValueChanged.AddListener(onChanged);
    }

    protected override void OnDestroy()
    {
        registered?.OnValueChanged.RemoveListener(onChanged);
        registered = null;
        base.OnDestroy();
    }

    private void OnChanged(bool _) => FireEvent(EventName, registered);
}
