/*
 * Looks up a pool by name and compares its idle count with a value read at check time; objects
 * that are out do not count. A missing pool service gives false, but a missing conductor or an
 * unknown pool name fails the check.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Pools;

/// <summary>Compares the number of idle objects in a pool.</summary>
[VUKCategory("Pools")]
[VUKDescription("Compares how many idle objects an object pool holds.")]
public class ObjectPoolSizeCondition : VUKCondition
{
    public StringValue poolName = new();
    public IntegerValue compareTo = new();
    public ComparisonType comparisonType = ComparisonType.Equal;
    public IntegerValue range = new();

    public override List<ValidationResult> Validate()
    {
        var results = PoolActions.Fields(this, base.Validate(), "poolName", "compareTo", "range");
        PoolActions.CheckName(this, poolName, results);
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var service = PoolActions.Service(this);
        if (Conductor.instance is null) return Deferred.Fail(new InvalidOperationException("Conductor not found"));
        if (service is null) return Deferred.Succeed(false);
        try
        {
            var pool = service.GetPool(poolName?.GetValue(context) ?? "");
            // Destroyed objects stay listed until the pool next drops them, so they are filtered
            // out here: 5 listed with 2 destroyed compares as 3.
            return Deferred.Succeed(ComparisonUtilities.Compare(comparisonType, pool.pool.Count(o => o.Exists()),
                compareTo?.GetValue(context) ?? 0, range?.GetValue(context) ?? 0));
        }
        catch (KeyNotFoundException ex)
        {
            return Deferred.Fail(ex);
        }
    }
}
