using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.AI;

/// <summary>
/// Asks for a waypoint path for every start and end pair and stores the points in a list variable, each
/// path inserted at the list's old end so it reads from its last point back to its first. It runs until stopped.
/// </summary>
[VUKCategory("Action/AI")]
[VUKDescription("Calculates a path through waypoints and stores it in a Vector3 List Value.")]
public class CalculateWaypointPathAction : VUKAction
{
    public VUKTargetPosition start = new();
    public VUKTargetPosition end = new();
    public ValueReference storeIn = new();
    public BoolValue clear = new(true);
    public StringValue group = new();

    private bool warned;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "start", "end", "storeIn", "clear" }) results.AddRange(ValidateField(field));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var service = PathActions.Service(this,
            "A Conductor and Pathing Service is required for CalculateWaypointPathAction.",
            "The Pathing Service is required for CalculateWaypointPathAction.");
        if (service is null) return run;
        var groupName = PathActions.Group(group, context);
        foreach (var from in PathActions.All(start, context))
        foreach (var to in PathActions.All(end, context))
            service.FindWaypointPath(from, to, groupName).AddCallback((result, _) =>
            {
                Store(result as Stack<Vector3>, context);
                return result;
            });
        return run;
    }

    private void Store(Stack<Vector3>? path, VUKContext context)
    {
        var list = PathActions.StoreTarget(storeIn, context, clear?.GetValue(context) ?? true, this, ref warned);
        if (list is null || path is null) return;
        var at = list.Count;
        foreach (var point in path) list.Insert(at, point);
    }
}
