using System.Numerics;
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.AI;

/// <summary>What the pathing actions share: reading positions and groups, finding the service, storing paths in a list variable.</summary>
internal static class PathActions
{
    public const string NoTarget = "No target is specified, nothing will happen.";
    public const string NoneTarget = "Setting target to None will make this action do nothing.";

    /// <summary>The first position the target position resolves to, or null when it resolves to nothing.</summary>
    public static Vector3? First(VUKTargetPosition? position, VUKContext context)
    {
        var positions = position?.GetPositions(context);
        return positions is { Count: > 0 } ? positions[0] : null;
    }

    public static List<Vector3> All(VUKTargetPosition? position, VUKContext context) =>
        position?.GetPositions(context) ?? new List<Vector3>();

    public static string Group(StringValue? group, VUKContext context) => group?.GetValue(context) ?? "";

    public static void WarnWhenNone(VUKComponent action, List<ValidationResult> results, VUKTarget? target, string message)
    {
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(action, "target", message));
    }

    /// <summary>The path service, or null after logging the stated error when the host or the service is missing.</summary>
    public static IPathingService? Service(VUKComponent action, string noHost, string noService, bool asError = true)
    {
        var host = Conductor.instance;
        var service = host?.GetLocalServiceByInterface<IPathingService>();
        if (service is not null) return service;
        var message = host is null ? noHost : noService;
        if (asError) EngineLog.Error(message, action);
        else EngineLog.Warning(message, action);
        return null;
    }

    /// <summary>The list of points to add to: a new one stored first when <paramref name="clear"/> is set or the variable holds none.</summary>
    public static List<Vector3>? StoreTarget(ValueReference? storeIn, VUKContext context, bool clear, VUKComponent action, ref bool warned)
    {
        if (storeIn is null || string.IsNullOrEmpty(storeIn.referenceName))
        {
            WarnOnce(ref warned, action, "names no variable");
            return null;
        }
        var variable = storeIn.GetValue(context);
        if (variable is not null and not IVUKValue<List<Vector3>>)
        {
            WarnOnce(ref warned, action, "names a variable that is not a list of 3D points");
            return null;
        }
        if (!clear && variable is IVUKValue<List<Vector3>> held && held.GetValue(context) is { } existing) return existing;
        storeIn.SetValue(context, new List<Vector3>());
        return (storeIn.GetValue(context) as IVUKValue<List<Vector3>>)?.GetValue(context);
    }

    private static void WarnOnce(ref bool warned, VUKComponent action, string problem)
    {
        if (warned) return;
        warned = true;
        EngineLog.Warning(action.GetType().Name + " on '" + action.GameObject.Name + "': storeIn " + problem + ", so no path is stored.", action);
    }
}
