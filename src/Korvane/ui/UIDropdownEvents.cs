using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Fires "UIDropdownEvent" with the dropdown whenever its selection changes.</summary>
[VUKCategory("UI")]
[VUKDescription("Fires UIDropdownEvent when the selection of the dropdown on this object changes.")]
public class UIDropdownEvents : DataBindingEvents<Dropdown>
{
    private readonly Action<int> onChanged;
    private Dropdown? registered;

    public UIDropdownEvents()
    {
        onChanged = OnChanged;
    }

    public override string EventName => "UIDropdownEvent";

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

    private void OnChanged(int _) => FireEvent(EventName, registered);
}
