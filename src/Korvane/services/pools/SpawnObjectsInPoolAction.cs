/*
 * Evaluates the count in the running context and asks the named pool to spawn that many objects.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Pools;

/// <summary>Fills a pool at once, where its own upkeep makes one object per frame.</summary>
[VUKCategory("Pools")]
[VUKDescription("Makes idle objects in an object pool at once.")]
public class SpawnObjectsInPoolAction : VUKInstantAction
{
    public StringValue poolName = new();
    public IntegerValue count = new();

    public override List<ValidationResult> Validate()
    {
        var results = PoolActions.Fields(this, base.Validate(), "poolName", "count");
        PoolActions.CheckPositive(this, count, "count", "Count must be greater than 0.", results);
        PoolActions.CheckName(this, poolName, results);
        return results;
    }

    /// <summary>
    /// The count is evaluated only once a pool is found, and a missing count field asks for 0.
    /// </summary>
    public override void DoAction(VUKContext context) =>
        PoolActions.Pool(this, poolName, context)?.Spawn(count?.GetValue(context) ?? 0);
}
