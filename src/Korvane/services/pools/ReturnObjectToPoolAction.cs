/*
 * Hands the target objects to the named pool, which PoolActions looks up afresh on each run.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Pools;

[VUKCategory("Pools")]
[VUKDescription("Returns the target objects to an object pool.")]
public class ReturnObjectToPoolAction : VUKInstantAction
{
    public StringValue poolName = new();
    public VUKTarget target = new();

    public override List<ValidationResult> Validate()
    {
        var results = PoolActions.Fields(this, base.Validate(), "poolName", "target");
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Error(this, "target", "Target must be set to something."));
        PoolActions.CheckName(this, poolName, results);
        return results;
    }

    /// <summary>
    /// When no pool is found, the null-conditional call skips its argument too, so the targets are
    /// not even resolved.
    /// </summary>
    public override void DoAction(VUKContext context) =>
        PoolActions.Pool(this, poolName, context)?.Return(target?.GetTargets(context));
}
