using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>
/// Fires ON when a toggle on its targets is switched, either way or only the way <see cref="toggleCondition"/>
/// names. The new target is the toggle's object.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Fires ON when a toggle on the target objects is switched on, off, or either.")]
public class UIToggleTrigger : VUKTrigger
{
    public VUKTarget target = new();

    public UIToggleState toggleCondition = UIToggleState.Either;

    [NonSerializedField] public List<EventSubscription>? subscriptions;

    private readonly Action<VUKEvent> onChanged;

    public UIToggleTrigger()
    {
        onChanged = OnChanged;
    }

    public override VUKTriggerType TriggerType => VUKTriggerType.FiresOnOnly;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        WidgetTriggerListening.ValidateTarget(this, target, results);
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        if (IsListening) return listenDeferred!;
        var listening = base.StartListening(context, callback);
        var held = subscriptions = new List<EventSubscription>();
        WidgetTriggerListening.WithSources<Toggle, UIToggleEvents>(target, context, (_, _, source) =>
            held.Add(source.Subscribe(source.EventName, onChanged)));
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        // Let go first: a listener that starts this trigger again from the stop result keeps its new subscriptions.
        var held = subscriptions;
        subscriptions = null;
        WidgetTriggerListening.Release(held);
        base.StopListening();
    }

    private void OnChanged(VUKEvent evt)
    {
        if (evt.data is not Toggle toggle) return;
        var counts = toggleCondition switch
        {
            UIToggleState.Either => true,
            UIToggleState.ToggleOn => toggle.IsOn,
            UIToggleState.ToggleOff => !toggle.IsOn,
            _ => false,
        };
        if (counts) Fire(true, WidgetTriggerListening.Only(toggle.GameObject));
    }
}
