/*
 * Requests one path from start to end and hands the answer to the targets' waypoint walkers in a
 * callback, adding a walker where an object lacks one. The targets are resolved when the answer
 * arrives, not when the run starts. Run does not call Stop, so the run stays open after the
 * walkers have their path.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.AI;

/// <summary>Asks for a path over the "default" group and sets each target walking its own copy of it; it runs until stopped.</summary>
[VUKCategory("Action/AI")]
[VUKDescription("Calculates a path and then sets target agent(s) on that path.")]
public class SetWaypointDestinationAction : VUKAction
{
    public VUKTarget target = new();
    public VUKTargetPosition start = new();
    public VUKTargetPosition end = new();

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
        var message = "A Conductor and Pathing Service is required for " + nameof(SetWaypointDestinationAction) + ".";
        var service = PathActions.Service(this, message, message);
        if (service is null || PathActions.First(start, context) is not { } from || PathActions.First(end, context) is not { } to) return run;
        service.FindWaypointPath(from, to, "default").AddCallback((result, _) =>
        {
            // A result that is not a stack of points becomes null, and SetPath(null) takes away
            // the path a walker had.
            var path = result as Stack<Vector3>;
            target?.WithTargets(context, obj =>
            {
                var walker = obj.GetComponent<WaypointPathingManager>() ?? obj.AddComponent<WaypointPathingManager>();
                // A walker pops points off its stack as it goes, so walkers sharing one would take
                // each other's points. Copy reverses first because a stack built from a sequence
                // has the last item on top: A, B, C from the top is pushed as C, B, A, which
                // leaves A on top again.
                walker.SetPath(path is null ? null : Copy(path));
            });
            return result;
        });
        return run;
    }

    /// <summary>A copy of the stack with the same top.</summary>
    internal static Stack<Vector3> Copy(Stack<Vector3> path) => new(path.Reverse());
}
