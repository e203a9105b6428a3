/*
 * Watches one quest holder, the manager found through the player target or else the quest service,
 * and fires with the top quest's object when Matches accepts it. StartListening picks the holder,
 * makes the optional start check and then subscribes to two events. Their handlers read the
 * holder's current top quest and ignore the event's own data. StopListening drops those
 * subscriptions before the base stops.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>
/// Fires ON while the top quest is the one named and its current stage's top step is the one named (or at any
/// report, with <see cref="triggerOnAnyChange"/>), at every "ChangedTopQuest" and "QuestsChanged"; never OFF.
/// </summary>
[VUKCategory("Quests")]
[VUKDescription("Fires when the top quest's current step is the one named.")]
public class TopQuestTopStepTrigger : TopQuestTriggerBase
{
    public StringValue stepName = new();
    public BoolValue triggerOnAnyChange = new(false);
    [NonSerializedField] public List<EventSubscription> subscriptions = new();

    protected override BoolValue? AnyChange => triggerOnAnyChange;

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        // Read before the base call, so that a start on a trigger already listening adds no second
        // set of subscriptions.
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        subscriptions = new List<EventSubscription>();
        var manager = Manager(context);
        var service = manager is null ? QuestParts.Service() : null;
        if (manager is null && service is null)
        {
            EngineLog.Warning("Couldn't find quest service.", GameObject);
            StopListening();
            return listening;
        }
        if (checkOnStart && TopOf(manager, service) is { } top && Matches(top, context)) FireWith(top);
        // The start check may have fired, and whoever receives that may stop the trigger;
        // subscribing afterwards would leave handlers that StopListening, which returns early when
        // not listening, would not remove.
        if (!IsListening) return listening;
        var bus = BusOf(manager, service)!;
        foreach (var name in new[] { "ChangedTopQuest", "QuestsChanged" })
            subscriptions.Add(bus.Subscribe(name, _ =>
            {
                if (TopOf(manager, service) is { } current && Matches(current, context)) FireWith(current);
            }, false));
        return listening;
    }

    private bool Matches(Quest quest, VUKContext context)
    {
        if (triggerOnAnyChange?.GetValue(context) ?? false) return true;
        // With no current stage or no top step the pattern fails, so the quest does not match,
        // whatever stepName holds.
        return quest.GameObject.Name == QuestTargets.Read(questName, context) &&
               quest.CurrentStage?.TopStep?.GameObject.Name is { } step && step == QuestTargets.Read(stepName, context);
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        foreach (var subscription in subscriptions) subscription.Unsubscribe();
        subscriptions.Clear();
        base.StopListening();
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("stepName"));
        return results;
    }
}
