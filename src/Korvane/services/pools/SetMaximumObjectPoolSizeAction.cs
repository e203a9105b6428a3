/*
 * Writes the evaluated maximum into the named pool's own field; when the lookup finds no pool,
 * nothing is written.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Pools;

[VUKCategory("Pools")]
[VUKDescription("Sets how many idle objects an object pool keeps at most.")]
public class SetMaximumObjectPoolSizeAction : VUKInstantAction
{
    public StringValue poolName = new();
    public IntegerValue maximumSize = new();

    public override List<ValidationResult> Validate()
    {
        var results = PoolActions.Fields(this, base.Validate(), "poolName", "maximumSize");
        // Only a constant can be judged while authoring: a constant 0 is an error, but a reference
        // passes, since its value is known only in a context.
        PoolActions.CheckPositive(this, maximumSize, "maximumSize", "Maximum Size must be greater than 0.", results);
        PoolActions.CheckName(this, poolName, results);
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var pool = PoolActions.Pool(this, poolName, context);
        if (pool is not null) pool.maximumPoolSize = maximumSize?.GetValue(context) ?? 0;
    }
}
