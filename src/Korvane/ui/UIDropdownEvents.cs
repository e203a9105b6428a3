using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Fires "UIDropdownEvent" with the dropdown whenever its selection changes.</summary>
[VUKCategory("UI")]
[VUKDescription("Fires UIDropdownEvent when the selection of the dropdown on this object changes.")]
public class UIDropdownEvents : WidgetValueEvents<Dropdown, int>
{
    public override string EventName => "UIDropdownEvent";

    protected override UIEvent<int> ValueChanged(Dropdown widget) => widget.OnValueChanged;
}
