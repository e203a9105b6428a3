/*
 * Appends field checks and two warnings to the result list the caller passes in, then returns that
 * same list, so a setter can wrap its base validation in one call.
 */
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>The authoring checks the animation-parameter setters share.</summary>
internal static class AnimationParamSetters
{
    public static List<ValidationResult> Validate(VUKComponent action, List<ValidationResult> results, VUKTarget? target, StringValue? parameterName, params string[] fields)
    {
        foreach (var field in fields) results.AddRange(action.ValidateField(field));
        // A null target counts as None and gets the same warning.
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(action, "target", "No target is specified, nothing will happen."));
        // Only a literal name is tested for blankness; a reference gets its value at run time.
        if (parameterName is not null && !parameterName.IsReference && string.IsNullOrEmpty(parameterName.value))
            results.Add(ValidationResult.Warning(action, "parameterName", "This value is blank, which is probably not what you want."));
        return results;
    }
}
