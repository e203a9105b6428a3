using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Keeps the toggle on its object and a boolean value in step: a change of the referenced value switches the
/// toggle, and switching the toggle writes its state back into the reference.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Binds the on state of the toggle on this object to a boolean value, both ways.")]
public class UIToggleDataBind : DataBindBase
{
    public BoolValue toggleValue = new();

    [NonSerializedField] public Toggle? toggle;
    [NonSerializedField] public UIToggleEvents? toggleEvents;

    private EventSubscription? sourceSubscription;

    protected override void Awake()
    {
        base.Awake();
        toggle = GetComponent<Toggle>();
        toggleEvents = GameObject.GetOrAddComponent<UIToggleEvents>();
        sourceSubscription = toggleEvents.Subscribe(toggleEvents.EventName, UpdateValues);
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("toggleValue"));
        return results;
    }

    public override void BindData()
    {
        base.BindData();
        if (context is null || toggleValue is null || !toggleValue.IsReference) return;
        BoundText.Watch(toggleValue, context, UpdateToggle, valueSubs);
        if (toggle.Exists()) toggle!.IsOn = toggleValue.GetValue(context);
    }

    /// <summary>Switches the toggle to the event's data, which must be a boolean.</summary>
    public void UpdateToggle(VUKEvent e)
    {
        var on = (bool)e.data!;
        if (toggle.Exists()) toggle!.IsOn = on;
    }

    /// <summary>Writes the toggle's state into the value when it is a reference.</summary>
    public void UpdateValues(VUKEvent e)
    {
        if (context is null || toggleValue is null || !toggleValue.IsReference) return;
        var widget = e?.data as Toggle ?? toggle;
        if (widget.Exists()) toggleValue.SetValue(context, widget!.IsOn);
    }

    protected override void OnDestroy()
    {
        sourceSubscription?.Unsubscribe();
        sourceSubscription = null;
        base.OnDestroy();
    }
}
