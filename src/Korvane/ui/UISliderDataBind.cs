using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Keeps the slider on its object and a float value in step: a change of the referenced value moves the
/// slider, and moving the slider writes its value back into the reference.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Binds the value of the slider on this object to a float value, both ways.")]
public class UISliderDataBind : DataBindBase
{
    public FloatValue sliderValue = new();

    [NonSerializedField] public Slider? slider;
    [NonSerializedField] public UISliderEvents? sliderEvents;

    private EventSubscription? sourceSubscription;

    protected override void Awake()
    {
        base.Awake();
        slider = GetComponent<Slider>();
        sliderEvents = GameObject.GetOrAddComponent<UISliderEvents>();
        sourceSubscription = sliderEvents.Subscribe(sliderEvents.EventName, UpdateValues);
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("sliderValue"));
        return results;
    }

    public override void BindData()
    {
        base.BindData();
        if (context is null || sliderValue is null || !sliderValue.IsReference) return;
        BoundText.Watch(sliderValue, context, UpdateSlider, valueSubs);
        if (slider.Exists()) slider!.Value = sliderValue.GetValue(context);
    }

    public void UpdateSlider(VUKEvent e)
    {
        if (slider.Exists()) slider!.Value = CoerceData<float>(e?.data);
    }

    /// <summary>Writes the slider's value into the value when it is a reference.</summary>
    public void UpdateValues(VUKEvent e)
    {
        if (context is null || sliderValue is null || !sliderValue.IsReference) return;
        var widget = e?.data as Slider ?? slider;
        if (widget.Exists()) sliderValue.SetValue(context, widget!.Value);
    }

    protected override void OnDestroy()
    {
        sourceSubscription?.Unsubscribe();
        sourceSubscription = null;
        base.OnDestroy();
    }
}
