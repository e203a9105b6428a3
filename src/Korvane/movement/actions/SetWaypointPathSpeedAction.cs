/*
 * Writes walkSpeed on the waypoint walkers that the targets already have; an object without one is
 * skipped and none is added.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.AI;

/// <summary>Sets the walking speed of each target's waypoint agent.</summary>
[VUKCategory("Action/AI")]
[VUKDescription("Sets the speed of waypoint path navigation on an agent.")]
public class SetWaypointPathSpeedAction : VUKInstantAction
{
    public VUKTarget target = new();
    public FloatValue speed = new(5f);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("speed"));
        PathActions.WarnWhenNone(this, results, target, PathActions.NoneTarget);
        return results;
    }

    public override void DoAction(VUKContext context) => target?.WithTargets(context, obj =>
    {
        // A leg's duration is fixed when it begins, so a walker in mid-leg takes the new speed
        // from its next leg on.
        if (obj.GetComponent<WaypointPathingManager>() is { } walker) walker.walkSpeed = speed?.GetValue(context) ?? 0f;
    });
}
