/*
 * Registers a new pool with the pool service from values read when the action runs. The call
 * returns before the pool is stocked, since the pool makes its objects one per frame.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Pools;

[VUKCategory("Pools")]
[VUKDescription("Creates an object pool.")]
public class CreateObjectPoolAction : VUKInstantAction
{
    public StringValue poolName = new();
    public GameObjectValue prefab = new();
    public IntegerValue minimumPoolSize = new();
    public IntegerValue maximumPoolSize = new();

    public override List<ValidationResult> Validate()
    {
        var results = PoolActions.Fields(this, base.Validate(), "poolName", "prefab", "minimumPoolSize", "maximumPoolSize");
        PoolActions.CheckPositive(this, maximumPoolSize, "maximumPoolSize", "Maximum Pool Size must be greater than 0.", results);
        PoolActions.CheckName(this, poolName, results);
        // A referenced prefab gets its value at run time, so only a directly set one can be judged
        // empty here.
        if (prefab is not null && !prefab.IsReference && prefab.value is null)
            results.Add(ValidationResult.Error(this, "prefab", "Prefab must be set."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var service = PoolActions.Service(this);
        // Missing sizes become 0: no stock made ahead, and no limit on idle objects.
        service?.CreatePool(poolName?.GetValue(context) ?? "", prefab?.GetValue(context),
            minimumPoolSize?.GetValue(context) ?? 0, maximumPoolSize?.GetValue(context) ?? 0);
    }
}
