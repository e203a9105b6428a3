using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires ON whenever a button on its targets is clicked; with <see cref="fireWhilePressed"/>, ON when the
/// pointer is pressed on the button and OFF when it is released instead. The new target is the button's object.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Fires when a button on the target objects is clicked, or while it is held down.")]
public class UIButtonTrigger : VUKTrigger
{
    public VUKTarget target = new();

    /// <summary>Fire ON at the press and OFF at the release rather than ON at each click.</summary>
    public BoolValue fireWhilePressed = new();

    [NonSerializedField] public List<EventSubscription>? subscriptions;

    public override VUKTriggerType TriggerType =>
        fireWhilePressed is not null && fireWhilePressed.GetValue(new VUKContext())
            ? VUKTriggerType.FiresOnAndOff
            : VUKTriggerType.FiresOnOnly;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        WidgetTriggerListening.ValidateTarget(this, target, results);
        results.AddRange(ValidateField("fireWhilePressed"));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        if (IsListening) return listenDeferred!;
        var listening = base.StartListening(context, callback);
        var held = subscriptions = new List<EventSubscription>();
        var whilePressed = fireWhilePressed is not null && fireWhilePressed.GetValue(context);
        WidgetTriggerListening.WithSources<Button, UIButtonEvents>(target, context, (obj, _, source) =>
        {
            if (whilePressed)
            {
                held.Add(source.Subscribe("OnPointerDown", e => { if (e.data is PointerEventData) Fire(true, WidgetTriggerListening.Only(obj)); }));
                held.Add(source.Subscribe("OnPointerUp", e => { if (e.data is PointerEventData) Fire(false, WidgetTriggerListening.Only(obj)); }));
            }
            else
            {
                held.Add(source.Subscribe(source.EventName, e => { if (e.data is Button) Fire(true, WidgetTriggerListening.Only(obj)); }));
            }
        });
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
}
