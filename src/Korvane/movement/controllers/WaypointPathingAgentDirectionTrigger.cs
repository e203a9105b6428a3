/*
 * Turns the direction events of a WaypointPathingManager into on and off firings. StartListening
 * finds the walker through the target and subscribes OnDirection, which weighs each new direction
 * against the chosen list and the current triggered state. StopListening drops that subscription
 * before the base class stops.
 */
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.AI;

/// <summary>Fires on when a waypoint agent turns into one of the chosen directions, and off when it turns out of them.</summary>
[VUKCategory("Trigger/AI")]
[VUKDescription("Fires when a change of direction from a WaypointPathingAgent matches the specified criteria.")]
public class WaypointPathingAgentDirectionTrigger : VUKTrigger
{
    public VUKTarget targetAgent = new();
    public List<AgentDirection2D>? triggeringDirections = [AgentDirection2D.N, AgentDirection2D.E, AgentDirection2D.S, AgentDirection2D.W];

    [NonSerializedField] public EventSubscription? subscription;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        if (triggeringDirections is not { Count: > 0 })
            results.Add(ValidationResult.Warning(this, "triggeringDirections", "Must specify some directions, or this trigger will never fire."));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        // Read before the base call, which may change it. A repeated start must not subscribe
        // again, as the field holds one subscription and the first could no longer be cancelled.
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        var walker = targetAgent?.First(context)?.GetComponent<WaypointPathingManager>();
        if (walker is null)
        {
            EngineLog.Warning("Trigger could not discover a Pathing Agent on which to listen to direction changes.", this);
            return listening;
        }
        subscription = walker.Subscribe(WaypointPathingManager.NavDirectionChanged2D, OnDirection);
        return listening;
    }

    private void OnDirection(VUKEvent e)
    {
        if (e.data is not AgentDirection2D direction) return;
        // A null list counts as listing nothing.
        var listed = triggeringDirections?.Contains(direction) ?? false;
        var targets = e.source is { } source ? new List<GameObject> { source } : new List<GameObject>();
        // Only a change of state fires. With N and E listed, the turns N, E, S fire on at N,
        // nothing at E and off at S.
        if (listed && !triggered) Fire(true, targets);
        else if (!listed && triggered) Fire(false, targets);
    }

    public override void StopListening()
    {
        subscription?.Unsubscribe();
        subscription = null;
        base.StopListening();
    }
}
