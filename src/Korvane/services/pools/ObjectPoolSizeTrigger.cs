/*
 * Polls one named pool each frame while listening and hands its idle objects on whenever the
 * comparison switches between met and unmet. StartListening looks the pool up and keeps the
 * context, Update reads both, and StopListening clears them. Since the lookup happens only at the
 * start, a pool name that changes later has no effect until listening begins again.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Pools;

/// <summary>Fires ON when the comparison on a pool's idle count turns true and OFF when it turns false, checked every frame; the new targets are the idle objects.</summary>
[VUKCategory("Pools")]
[VUKDescription("Fires when the number of idle objects in an object pool meets a comparison.")]
public class ObjectPoolSizeTrigger : VUKTrigger
{
    public StringValue poolName = new();
    public IntegerValue compareTo = new();
    public ComparisonType comparisonType = ComparisonType.Equal;
    public IntegerValue range = new();

    [NonSerializedField] public ObjectPool? pool;
    [NonSerializedField] public VUKContext? cachedContext;

    public override List<ValidationResult> Validate()
    {
        var results = PoolActions.Fields(this, base.Validate(), "poolName", "compareTo", "range");
        PoolActions.CheckName(this, poolName, results);
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        // Read before the base call, so a repeated start returns early and keeps the pool and
        // context already held.
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        cachedContext = context;
        pool = PoolActions.Pool(this, poolName, context);
        if (pool is null) StopListening();
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        pool = null;
        cachedContext = null;
        base.StopListening();
    }

    protected override void Update()
    {
        if (!IsListening || cachedContext is null || !pool.Exists()) return;
        // Destroyed entries count neither as idle nor as targets: three entries with one destroyed
        // give 2.
        var idle = pool!.pool.Where(o => o.Exists()).ToList();
        var met = ComparisonUtilities.Compare(comparisonType, idle.Count,
            compareTo?.GetValue(cachedContext) ?? 0, range?.GetValue(cachedContext) ?? 0);
        if (met && !triggered) Fire(true, idle);
        else if (!met && triggered) Fire(false, idle);
    }
}
