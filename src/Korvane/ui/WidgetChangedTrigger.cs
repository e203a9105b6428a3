using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Fires ON at every change the source of a widget on its targets reports. The new target is the widget's object.</summary>
public abstract class WidgetChangedTrigger<TWidget, TSource> : VUKTrigger
    where TWidget : Component
    where TSource : DataBindingEvents<TWidget>
{
    public VUKTarget target = new();

    [NonSerializedField] public List<EventSubscription>? subscriptions;

    private readonly Action<VUKEvent> onChanged;

    protected WidgetChangedTrigger()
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
        WidgetTriggerListening.WithSources<TWidget, TSource>(target, context, (_, _, source) =>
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
        if (evt.data is TWidget widget) Fire(true, WidgetTriggerListening.Only(widget.GameObject));
    }
}
