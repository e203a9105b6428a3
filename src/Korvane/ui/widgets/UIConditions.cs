/*
 * Adds the field checks and the no-target warning to a condition's validation results, and picks
 * the one object a condition tests.
 */
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>What the widget conditions share: their check without a target.</summary>
internal static class UIConditions
{
    public const string NoTarget = "Target is set to None, which will cause this condition to have no effect.";

    public static List<ValidationResult> Validate(VUKCondition condition, List<ValidationResult> results, VUKTarget? target, params string[] fields)
    {
        foreach (var field in fields) results.AddRange(condition.ValidateField(field));
        if (target is not null && target.type == VUKTargetType.None) results.Add(ValidationResult.Warning(condition, "target", NoTarget));
        return results;
    }

    /// <summary>
    /// Gives null for a null target or an empty list; of three targets it returns the one at index
    /// 2.
    /// </summary>
    public static GameObject? Last(VUKTarget? target, VUKContext context)
    {
        var targets = target?.GetTargets(context);
        return targets is { Count: > 0 } ? targets[^1] : null;
    }
}
