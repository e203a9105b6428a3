using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Fires "UISliderEvent" with the slider whenever its value changes, also when code changes it.</summary>
[VUKCategory("UI")]
[VUKDescription("Fires UISliderEvent when the value of the slider on this object changes.")]
public class UISliderEvents : WidgetValueEvents<Slider, float>
{
    public override string EventName => "UISliderEvent";

    protected override UIEvent<float> ValueChanged(Slider widget) => widget.OnValueChanged;
}
