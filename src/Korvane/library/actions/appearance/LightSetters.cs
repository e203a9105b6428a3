using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>What the light setters share: their authoring warning and the revert walk over two parallel records.</summary>
internal static class LightSetters
{
    public const string NoTarget = "No target is specified so nothing will happen.";

    public static List<ValidationResult> Validate(VUKComponent action, List<ValidationResult> results, VUKTarget? target, params string[] fields)
    {
        foreach (var field in fields) results.AddRange(action.ValidateField(field));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(action, "target", NoTarget));
        return results;
    }

    /// <summary>Gives entry i of the values back to entry i of the lights, in recording order, skipping destroyed lights.</summary>
    public static void Restore<TValue>(List<TValue>? values, List<Light>? lights, Action<Light, TValue> write)
    {
        if (values is null || lights is null) return;
        for (var i = 0; i < values.Count && i < lights.Count; i++)
            if (lights[i].Exists()) write(lights[i], values[i]);
    }
}
