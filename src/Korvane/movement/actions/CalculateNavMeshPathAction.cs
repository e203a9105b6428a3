/*
 * Finds paths synchronously within one DoAction call: each start position is combined with each
 * end, and the corners of a path that is found go straight into the list PathActions.StoreTarget
 * returns for storeIn.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.AI;

/// <summary>Stores the navigation mesh's corners for every start and end pair that has a path; pairs without one change nothing.</summary>
[VUKCategory("Action/Movement")]
[VUKDescription("Calculates a path along the NavMesh and stores it in a Vector3 List Value.")]
public class CalculateNavMeshPathAction : VUKInstantAction
{
    public VUKTargetPosition start = new();
    public VUKTargetPosition end = new();
    public IntegerValue areaMask = new(NavMesh.AllAreas);
    public ValueReference storeIn = new();
    public BoolValue clear = new(true);

    private bool warned;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        // Fields are named by string, so renaming one means changing its entry here too.
        foreach (var field in new[] { "start", "end", "areaMask", "storeIn", "clear" }) results.AddRange(ValidateField(field));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var mask = areaMask?.GetValue(context) ?? NavMesh.AllAreas;
        var clearing = clear?.GetValue(context) ?? true;
        // One path object serves all pairs; its corners are added to the list before the next
        // calculation reuses it.
        var path = new NavMeshPath();
        foreach (var from in PathActions.All(start, context))
        foreach (var to in PathActions.All(end, context))
        {
            if (!NavMesh.CalculatePath(from, to, mask, path)) continue;
            var list = PathActions.StoreTarget(storeIn, context, clearing, this, ref warned);
            list?.AddRange(path.Corners);
        }
    }
}
