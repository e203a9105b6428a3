using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>What the actions that write one variable share: guarded work, reads of fields a scene left out, the restore.</summary>
internal static class ValueActions
{
    public const string TargetNotReference = "Target must be a reference, nothing will happen.";

    /// <summary>
    /// Runs the work of a run. A throw is logged and ends the run, so no container waits for ever on an
    /// action that broke; the answer is whether the work finished.
    /// </summary>
    public static bool Work(VUKAction action, Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, action);
            action.Stop();
            return false;
        }
    }

    /// <summary>The value in the context; the default of T for a field the scene left out.</summary>
    public static T Read<T>(VUKValue<T>? value, VUKContext context) => value is null ? default! : value.GetValue(context);

    /// <summary>
    /// Writes the recorded value back through the run's context. Without one the run's work did not finish,
    /// so the record may be an earlier run's and nothing is written. A failing write is logged; the stop
    /// still happens.
    /// </summary>
    public static void Restore<T>(VUKAction action, VUKValue<T>? target, VUKContext? context, T original)
    {
        if (target is null || context is null) return;
        try
        {
            target.SetValue(context, original);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex, action);
        }
    }

    /// <summary>Whether the value names a variable; a value the scene left out holds nothing.</summary>
    public static bool IsReference(VUKValueBase? value) => value?.referenceTarget is { } t && t.type != VUKTargetType.None;

    /// <summary>After the base checks: each named field, then the reference warning, reported on "target".</summary>
    public static List<ValidationResult> AddModifyChecks(List<ValidationResult> results, VUKAction action, VUKValueBase? target, params string[] fields)
    {
        foreach (var field in fields) results.AddRange(action.ValidateField(field));
        if (!IsReference(target)) results.Add(ValidationResult.Warning(action, "target", TargetNotReference));
        return results;
    }
}
