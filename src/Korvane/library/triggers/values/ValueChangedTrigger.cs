/*
 * Turns change announcements of a variable into ON fires. StartListening makes the subscription,
 * OnEvent fires for each announcement without looking at the values, and StopListening releases
 * it. The triggered state is not consulted, so consecutive changes each call Fire.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Fires ON every time the referenced variable announces a change; never OFF, and not on start.</summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Fires every time a variable changes.")]
public class ValueChangedTrigger : VUKTrigger
{
    public ValueReference target = new();

    [NonSerializedField] public List<EventSubscription?> subscriptions = new();

    public override VUKTriggerType TriggerType => VUKTriggerType.FiresOnOnly;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        // Read before the base call, which may change it; a repeated start must not subscribe
        // twice, or each change would fire twice.
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        subscriptions ??= new List<EventSubscription?>();
        subscriptions.Clear();
        var subscription = target?.Subscribe(context, OnEvent, false);
        if (subscription is not null) subscriptions.Add(subscription);
        return listening;
    }

    public void OnEvent(VUKEvent e)
    {
        var targets = new List<GameObject>();
        // The announcing object becomes the target; an event without a living source still fires,
        // with an empty list.
        if (e.source.Exists()) targets.Add(e.source!);
        Fire(true, targets);
    }

    public override void StopListening()
    {
        // Stopping twice is harmless: the second call returns here.
        if (!IsListening) return;
        base.StopListening();
        if (subscriptions is null) return;
        foreach (var subscription in subscriptions) subscription?.Unsubscribe();
        subscriptions.Clear();
    }
}
