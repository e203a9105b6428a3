using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Pools;

/// <summary>What the pool actions, conditions and trigger share: finding the named pool and the authoring checks.</summary>
internal static class PoolActions
{
    public const string NoConductor = "Conductor was not found while trying to Acquire Object From Pool.";

    /// <summary>The pool service, or none; without a conductor the shared warning is logged.</summary>
    public static IObjectPoolService? Service(VUKComponent component)
    {
        var conductor = Conductor.instance;
        if (conductor is null)
        {
            EngineLog.Warning(NoConductor, component.GameObject);
            return null;
        }
        return conductor.GetLocalServiceByInterface<IObjectPoolService>();
    }

    /// <summary>The named pool, or none (without a conductor, a service or such a pool).</summary>
    public static ObjectPool? Pool(VUKComponent component, StringValue? poolName, VUKContext context)
    {
        var service = Service(component);
        if (service is null) return null;
        var name = poolName?.GetValue(context) ?? "";
        return service.HasPool(name) ? service.GetPool(name) : null;
    }

    public static void CheckName(VUKComponent component, StringValue? poolName, List<ValidationResult> results)
    {
        if (poolName is not null && !poolName.IsReference && string.IsNullOrEmpty(poolName.value))
            results.Add(ValidationResult.Error(component, "poolName", "Pool Name must be set."));
    }

    public static void CheckPositive(VUKComponent component, IntegerValue? value, string field, string message, List<ValidationResult> results)
    {
        if (value is not null && !value.IsReference && value.value <= 0)
            results.Add(ValidationResult.Error(component, field, message));
    }

    public static List<ValidationResult> Fields(VUKComponent component, List<ValidationResult> results, params string[] fields)
    {
        foreach (var field in fields) results.AddRange(component.ValidateField(field));
        return results;
    }
}
