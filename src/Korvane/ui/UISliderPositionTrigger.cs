using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Fires ON at every value change of a slider on its targets. The new target is the widget's object.</summary>
[VUKCategory("UI")]
[VUKDescription("Fires ON whenever the value of a slider on the target objects changes.")]
public class UISliderPositionTrigger : VUKTrigger
{
    public VUKTarget target = new();

    [NonSerializedField] public List<EventSubscription>? subscriptions;

    private readonly Action<VUKEvent> onChanged;

    public UISliderPositionTrigger()
    {
        onChanged = OnChanged;
    }

    public override VUKTriggerType TriggerType => VUKTriggerType.FiresOnOnly;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        WidgetTriggerListening.ValidateTarget(this, target, results, warnOnNone: false);
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        if (IsListening) return listenDeferred!;
        var listening = base.StartListening(context, callback);
        var held = subscriptions = new List<EventSubscription>();
        WidgetTriggerListening.WithSources<Slider, UISliderEvents>(target, context, (_, _, source) =>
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
        if (evt.data is Slider widget) Fire(true, WidgetTriggerListening.Only(widget.GameObject));
    }
}
