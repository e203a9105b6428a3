/*
 * Fires with a quest's object when a "ChangedTopQuest" event carries a quest that Matches accepts.
 * StartListening uses the manager found through the player target, or else the quest service, and
 * stops again with a warning if there is no holder or no top quest. Otherwise it makes the
 * optional start check and then subscribes. StopListening ends that subscription before the base
 * stops.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Quests;

/// <summary>Fires ON when the top quest becomes the one named (or any, with <see cref="triggerOnAnyChange"/>); never OFF. It only starts while some quest is active.</summary>
[VUKCategory("Quests")]
[VUKDescription("Fires when a quest becomes the top quest.")]
public class TopQuestTrigger : TopQuestTriggerBase
{
    public BoolValue triggerOnAnyChange = new(false);
    [NonSerializedField] public EventSubscription? subscription;

    protected override BoolValue? AnyChange => triggerOnAnyChange;

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        var manager = Manager(context);
        var service = manager is null ? QuestParts.Service() : null;
        if (manager is null && service is null)
        {
            EngineLog.Warning("Couldn't find quest service.", GameObject);
            StopListening();
            return listening;
        }
        var top = TopOf(manager, service);
        if (top is null)
        {
            EngineLog.Warning("Couldn't find a top quest.", GameObject);
            StopListening();
            return listening;
        }
        if (checkOnStart && Matches(top, context)) FireWith(top);
        // Firing at the start check can lead to a stop, and a subscription made after it would
        // outlive the listening.
        if (IsListening)
            subscription = BusOf(manager, service)!.Subscribe("ChangedTopQuest", e =>
            {
                // Tests the quest sent with the event, not the holder's TopQuest; data that is
                // null or not a Quest is ignored.
                if (e.data is Quest quest && Matches(quest, context)) FireWith(quest);
            }, false);
        return listening;
    }

    private bool Matches(Quest quest, VUKContext context) =>
        (triggerOnAnyChange?.GetValue(context) ?? false) || quest.GameObject.Name == QuestTargets.Read(questName, context);

    public override void StopListening()
    {
        if (!IsListening) return;
        subscription?.Unsubscribe();
        subscription = null;
        base.StopListening();
    }
}
