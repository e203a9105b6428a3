using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.VUK;

/// <summary>Fires ON at every change the text source of a text on its targets reports. The new target is the widget's object.</summary>
[VUKCategory("UI")]
[VUKDescription("Fires ON whenever a text on the target objects changes its look.")]
public class UITextChangedTrigger : VUKTrigger
{
    public VUKTarget target = new();

    [NonSerializedField] public List<EventSubscription>? subscriptions;

    private readonly Action<VUKEvent> onChanged;

    public UITextChangedTrigger()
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
        WidgetTriggerListening.WithSources<Text, UITextEvents>(target, context, (_, _, source) =>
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
        if (evt.data is Text widget) Fire(true, WidgetTriggerListening.Only(widget.GameObject));
    }
}
