/*
 * Requests a path, sets the targets' waypoint walkers on it and keeps the run open while any of
 * them still follows it. Run makes the request, Walk hands out the answer and subscribes to each
 * walker's events, and AgentDone crosses a walker off when one of those events fires. The run ends
 * through Stop when the agents list is empty, or earlier when there is nothing to walk. The agents
 * and subscriptions lists belong to the current run, and Run and Stop both replace them.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.AI;

/// <summary>
/// Asks for a path between two positions and sets each target walking its own copy; it stops once every
/// agent has finished, been stopped or been given another path. The agents are never stopped by it.
/// </summary>
[VUKCategory("Action/AI")]
[VUKDescription("Makes target agent(s) walk along a path between start and end.")]
public class WaypointPathToAction : VUKAction
{
    public VUKTarget target = new();
    public VUKTargetPosition start = new();
    public VUKTargetPosition end = new();
    public StringValue group = new();

    [NonSerializedField] public List<EventSubscription> subscriptions = new();
    [NonSerializedField] public List<WaypointPathingManager> agents = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "start", "end" }) results.AddRange(ValidateField(field));
        PathActions.WarnWhenNone(this, results, target, PathActions.NoneTarget);
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        subscriptions = new List<EventSubscription>();
        agents = new List<WaypointPathingManager>();
        var message = "A Conductor and Pathing Service is required for " + nameof(WaypointPathToAction) + ".";
        var service = PathActions.Service(this, message, message);
        if (service is null) return run;
        var from = PathActions.First(start, context);
        var to = PathActions.First(end, context);
        if (from is null || to is null)
        {
            // An unresolved start or end finishes the run before any path is requested.
            Stop();
            return run;
        }
        service.FindWaypointPath(from.Value, to.Value, PathActions.Group(group, context)).AddCallback((result, _) =>
        {
            // An answer for a run that has ended since belongs to nobody.
            if (IsRunning && ReferenceEquals(runDeferred, run)) Walk(result as Stack<Vector3>, context);
            return result;
        });
        return run;
    }

    private void Walk(Stack<Vector3>? path, VUKContext context)
    {
        // An empty answer, or one that is not a stack of points, ends the run before any walker is
        // touched, so the walkers keep the paths they had.
        if (path is not { Count: > 0 })
        {
            Stop();
            return;
        }
        target?.WithTargets(context, obj =>
        {
            var walker = obj.GetComponent<WaypointPathingManager>() ?? obj.AddComponent<WaypointPathingManager>();
            agents.Add(walker);
            walker.SetPath(SetWaypointDestinationAction.Copy(path));
            // Subscribed only after SetPath, because SetPath itself fires StartedPathing and would
            // count this walker as done at once. From here on that event means the walker was
            // given another path.
            subscriptions.Add(walker.Subscribe(WaypointPathingManager.StartedPathing, AgentDone));
            // Fired by the walker's Stop, which it also calls itself on reaching the last point,
            // so arriving and being stopped both land here.
            subscriptions.Add(walker.Subscribe(WaypointPathingManager.StoppedPathing, AgentDone));
        });
        // The target resolved to no objects, so no event would ever come to end the run.
        if (agents.Count == 0) Stop();
    }

    private void AgentDone(VUKEvent e)
    {
        var source = e.source;
        // Destroyed walkers are dropped along with the event's source, so they do not hold the run
        // open.
        agents.RemoveAll(a => a.IsDestroyed || a.GameObject == source);
        // Goes backwards so that RemoveAt does not shift entries still to be visited. With two
        // walkers there are four subscriptions: the first to finish takes its two away and the run
        // goes on, the second empties the agents list and the run stops.
        for (var i = subscriptions.Count - 1; i >= 0; i--)
        {
            if (subscriptions[i].manager is not WaypointPathingManager walker || walker.GameObject != source) continue;
            subscriptions[i].Unsubscribe();
            subscriptions.RemoveAt(i);
        }
        if (agents.Count == 0) Stop();
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        // Drops the subscriptions still held, so that walkers still under way no longer call
        // AgentDone for a run that has ended.
        foreach (var subscription in subscriptions) subscription.Unsubscribe();
        subscriptions = new List<EventSubscription>();
        agents = new List<WaypointPathingManager>();
        return base.Stop();
    }
}
