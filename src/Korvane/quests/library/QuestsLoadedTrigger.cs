/*
 * Subscribes to the global "OnQuestsLoaded" event and fires ON with an empty target list each time
 * it arrives; without a quest service when listening starts, it stops at once.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Quests;

/// <summary>Fires ON whenever any quest holder has loaded (and at start when the service has); never OFF.</summary>
[VUKCategory("Quests")]
[VUKDescription("Fires when quest progress has been loaded.")]
public class QuestsLoadedTrigger : VUKTrigger
{
    [NonSerializedField] public EventSubscription? subscription;

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        // Taken before the base call, which can change IsListening, so that a second start does
        // not subscribe again.
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        var service = QuestParts.Service();
        if (service is null)
        {
            StopListening();
            return listening;
        }
        if (checkOnStart && service.HasLoaded) Fire(true, new List<GameObject>());
        // The fire above can end listening; a subscription made after that would stay, because
        // StopListening returns early when not listening.
        if (IsListening) subscription = VUKEventManager.SubscribeGlobal("OnQuestsLoaded", _ => Fire(true, new List<GameObject>()), false);
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        subscription?.Unsubscribe();
        subscription = null;
        base.StopListening();
    }
}
