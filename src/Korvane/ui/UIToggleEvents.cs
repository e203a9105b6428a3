using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Fires "UIToggleEvent" with the toggle whenever it is switched on or off.</summary>
[VUKCategory("UI")]
[VUKDescription("Fires UIToggleEvent when the toggle on this object changes state.")]
public class UIToggleEvents : WidgetValueEvents<Toggle, bool>
{
    public override string EventName => "UIToggleEvent";

    protected override UIEvent<bool> ValueChanged(Toggle widget) => widget.OnValueChanged;
}
