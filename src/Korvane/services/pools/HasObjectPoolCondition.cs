/*
 * Asks the pool service whether a name is registered, whatever the pool holds, so an empty pool
 * also passes.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Pools;

[VUKCategory("Pools")]
[VUKDescription("Checks whether an object pool of a name exists.")]
public class HasObjectPoolCondition : VUKCondition
{
    public StringValue poolName = new();

    public override List<ValidationResult> Validate()
    {
        var results = PoolActions.Fields(this, base.Validate(), "poolName");
        PoolActions.CheckName(this, poolName, results);
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<Korvane.Engine.GameObject> newTargets)
    {
        var service = PoolActions.Service(this);
        // No conductor is a failed check, whereas a conductor without a pool service is an
        // ordinary false.
        if (Conductor.instance is null) return Deferred.Fail(new InvalidOperationException("Conductor not found"));
        return Deferred.Succeed(service is not null && service.HasPool(poolName?.GetValue(context) ?? ""));
    }
}
