/*
 * Removes a named pool through the pool service, which destroys the idle objects and the pool's
 * own object but leaves objects that are out; without a service or a pool of that name, nothing
 * happens.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Pools;

[VUKCategory("Pools")]
[VUKDescription("Destroys an object pool and its idle objects.")]
public class DestroyObjectPoolAction : VUKInstantAction
{
    public StringValue poolName = new();

    public override List<ValidationResult> Validate()
    {
        var results = PoolActions.Fields(this, base.Validate(), "poolName");
        PoolActions.CheckName(this, poolName, results);
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var service = PoolActions.Service(this);
        var name = poolName?.GetValue(context) ?? "";
        if (service is not null && service.HasPool(name)) service.DestroyPool(name);
    }
}
