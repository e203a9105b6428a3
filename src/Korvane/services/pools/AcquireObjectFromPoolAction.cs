/*
 * Runs a pool request in DoAction and undoes part of it in Revert. DoAction finds the pool
 * service, then for each round takes one object and passes it to Store, which writes it to the
 * caller's variable. The context and the last result stay in fields because Revert receives no
 * arguments; Cleanup clears both, so Revert has to run before it.
 */
using System.Collections;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Pools;

/// <summary>
/// Takes objects from a named pool under a parent, each with a binding context owned by
/// <see cref="bindingTarget"/>'s first object, and stores them through <see cref="storeIn"/> (appended when
/// that variable holds a list of objects). With revert on stop the last object taken goes back.
/// </summary>
[VUKCategory("Pools")]
[VUKDescription("Takes objects from an object pool.")]
public class AcquireObjectFromPoolAction : VUKRevertOnStopAction
{
    public StringValue poolName = new();
    public VUKTarget parent = new();
    public VUKTarget bindingTarget = new();
    public IntegerValue count = new(1);
    public ValueReference storeIn = new();

    [NonSerializedField] public GameObject? item;
    [NonSerializedField] public VUKContext? cachedContext;

    public override List<ValidationResult> Validate()
    {
        var results = PoolActions.Fields(this, base.Validate(), "poolName", "parent", "bindingTarget", "count", "storeIn");
        PoolActions.CheckPositive(this, count, "count", "Count must be greater than 0.", results);
        PoolActions.CheckName(this, poolName, results);
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var service = PoolActions.Service(this);
        if (service is null) return;
        var parentObject = parent?.First(context);
        cachedContext = context;
        // Read once, so changing the variable during the loop does not alter the number of rounds;
        // a missing field means one.
        var times = count?.GetValue(context) ?? 1;
        for (var i = 0; i < times; i++)
        {
            var name = poolName?.GetValue(context) ?? "";
            // Acquire on an unknown name throws KeyNotFoundException, so the run ends here
            // instead; objects taken in earlier rounds stay out.
            if (!service.HasPool(name)) return;
            var binding = new VUKContext(context, bindingTarget?.First(context));
            item = service.Acquire(name, parentObject?.Transform, binding);
            // A pool without a live template gives null, which is not stored.
            if (item is not null) Store(context, item);
        }
    }

    private void Store(VUKContext context, GameObject acquired)
    {
        var variable = storeIn?.GetValue(context);
        if (variable is null) return;
        // With a count of 3, a list that held 2 objects ends with 5, while a plain variable keeps
        // just the third.
        if (variable.GetValueType() == typeof(List<GameObject>) || variable is IVUKValue<List<GameObject>>)
        {
            var list = variable.GetGenericValue(context) as List<GameObject> ?? new List<GameObject>();
            list.Add(acquired);
            variable.SetGenericValue(context, list);
            return;
        }
        variable.SetGenericValue(context, acquired);
    }

    public override void Revert()
    {
        var service = PoolActions.Service(this);
        if (service is null || cachedContext is null) return;
        var name = poolName?.GetValue(cachedContext) ?? "";
        // A null or destroyed item is harmless here, as the pool ignores it.
        if (service.HasPool(name)) service.Return(name, item);
    }

    public override void Cleanup()
    {
        base.Cleanup();
        item = null;
        cachedContext = null;
    }
}
