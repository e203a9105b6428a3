/*
 * Ends waypoint travel at once by calling Stop on the WaypointPathingManager of each target
 * object.
 */
using Korvane.VUK;

namespace Korvane.AI;

/// <summary>Stops each target's waypoint agent, which drops its path and says so.</summary>
[VUKCategory("Action/AI")]
[VUKDescription("Clears the current waypoint path from an agent.")]
public class ClearWaypointDestinationAction : VUKInstantAction
{
    public VUKTarget target = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        PathActions.WarnWhenNone(this, results, target, PathActions.NoneTarget);
        return results;
    }

    /// <summary>
    /// Objects without a WaypointPathingManager are skipped rather than given one, and a null
    /// target does nothing.
    /// </summary>
    public override void DoAction(VUKContext context) =>
        target?.WithTargets(context, obj => obj.GetComponent<WaypointPathingManager>()?.Stop());
}
