using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Fires "UISliderEvent" with the slider whenever its value changes, also when code changes it.</summary>
[VUKCategory("UI")]
[VUKDescription("Fires UISliderEvent when the value of the slider on this object changes.")]
public class UISliderEvents : DataBindingEvents<Slider>
{
    private readonly Action<float> onChanged;
    private Slider? registered;

    public UISliderEvents()
    {
        onChanged = OnChanged;
    }

    public override string EventName => "UISliderEvent";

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

    private void OnChanged(float _) => FireEvent(EventName, registered);
}
