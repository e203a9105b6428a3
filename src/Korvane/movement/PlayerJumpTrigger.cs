using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Movement;

/// <summary>
/// Fires ON with the player when it starts a jump ("JumpStarted" on its state machine) and OFF when it lands
/// ("Landed"). The player is the first object tagged "Player", else the object named "Player"; without one,
/// or without a state machine on it, the trigger listens silently.
/// </summary>
[VUKCategory("Movement")]
[VUKDescription("Fires if the player is jumping.")]
public class PlayerJumpTrigger : VUKTrigger
{
    [NonSerializedField] public List<EventSubscription>? subs;

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        subs = new List<EventSubscription>();
        var player = MovementSetup.TaggedOrNamedPlayer();
        var machine = player.Exists() ? player.GetComponent<StateMachine>() : null;
        if (player is null || machine is null) return listening;
        var targets = new List<GameObject> { player };
        subs.Add(machine.Subscribe("JumpStarted", _ => Fire(true, targets)));
        subs.Add(machine.Subscribe("Landed", _ => Fire(false, targets)));
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        if (subs is not null)
            foreach (var subscription in subs) subscription.Unsubscribe();
        subs = null;
        base.StopListening();
    }
}
