/*
 * Passes a pathing agent's events on to animators. Run works out the parameter ids, finds the
 * agent and the animators, and subscribes to the agent's start, stop and direction events. From
 * then on the handlers do the work, using the ids and the animator list kept in fields. Stop
 * clears the moving bool and ends the subscriptions.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.AI;

/// <summary>Drives a moving bool and a direction integer on animation controllers from a waypoint agent's events.</summary>
public class PathingAnimationController2D : VUKAction
{
    public FloatValue speed = new(5f);
    public VUKTarget pathingAgentTarget = new();
    public VUKTarget animationTarget = new();
    public StringValue directionParameterName = new();
    public StringValue movingParameterName = new();

    [NonSerializedField] public IPathingManager? agent;
    /// <summary>
    /// An entry is null where a target has no Animator, so each use checks for null as well as for
    /// a destroyed one.
    /// </summary>
    [NonSerializedField] public List<Animator?> animators = new();
    [NonSerializedField] public int movingParamID;
    [NonSerializedField] public int directionParamID;
    [NonSerializedField] public List<EventSubscription> subscriptions = new();

    private bool warned;

    public override bool IsContinuous => true;

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        // A second Run while running returns the same deferred; going on would subscribe twice and
        // handle each event twice.
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        // The ids are worked out once: later runs keep the names the first run read.
        if (movingParamID == 0) movingParamID = Animator.StringToHash(movingParameterName?.GetValue(context) ?? "");
        // Zero stands for an id not worked out yet.
        if (directionParamID == 0) directionParamID = Animator.StringToHash(directionParameterName?.GetValue(context) ?? "");
        agent = pathingAgentTarget?.First(context)?.GetComponent<IPathingManager>();
        var found = new List<Animator?>();
        animationTarget?.WithTargets(context, obj => found.Add(obj.GetComponent<Animator>()));
        animators = found;
        if (agent is null)
        {
            if (!warned)
            {
                warned = true;
                EngineLog.Warning("PathingAnimationController2D on '" + GameObject.Name + "' found no pathing agent on its agent target, so it drives nothing.", this);
            }
            // Without an agent the action still counts as running, but with no subscriptions; it
            // looks for the agent again only after a Stop and a new Run.
            return run;
        }
        subscriptions.Add(agent.Subscribe(WaypointPathingManager.StartedPathing, _ => SetMoving(true)));
        subscriptions.Add(agent.Subscribe(WaypointPathingManager.StoppedPathing, _ => SetMoving(false)));
        subscriptions.Add(agent.Subscribe(WaypointPathingManager.NavDirectionChanged2D, e =>
        {
            // The event's data has to be an AgentDirection2D; anything else is ignored and the
            // animators keep their last direction. The enum's number is what the animator
            // receives.
            if (e.data is not AgentDirection2D direction) return;
            foreach (var animator in animators)
                if (animator is not null && !animator.IsDestroyed) animator.SetInteger(directionParamID, (int)direction);
        }));
        return run;
    }

    private void SetMoving(bool moving)
    {
        foreach (var animator in animators)
            if (animator is not null && !animator.IsDestroyed) animator.SetBool(movingParamID, moving);
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        // Once unsubscribed, the action no longer hears the agent stop, so the bool is cleared
        // here or the animators would stay in their moving state.
        SetMoving(false);
        foreach (var subscription in subscriptions) subscription.Unsubscribe();
        // Emptied so that the next Run, which adds to this same list, does not leave old
        // subscriptions to be ended again.
        subscriptions.Clear();
        return base.Stop();
    }
}
