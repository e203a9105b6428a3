using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>What the particle actions share: finding each target's own system and their authoring warning.</summary>
internal static class ParticleActions
{
    public const string NoTarget = "Target is set to None and therefore this action won't do anything.";

    /// <summary>Calls <paramref name="fn"/> with the particle system of each resolved target that has one.</summary>
    public static void EachSystem(VUKTarget? target, VUKContext context, Action<ParticleSystem> fn)
    {
        target?.WithTargets(context, obj =>
        {
            var system = obj.GetComponent<ParticleSystem>();
            if (system is not null) fn(system);
        });
    }

    /// <summary>The base checks, the named fields' own checks, then the warning for a target of type None.</summary>
    public static List<ValidationResult> Validate(VUKComponent action, List<ValidationResult> results, VUKTarget? target, params string[] fields)
    {
        foreach (var field in fields) results.AddRange(action.ValidateField(field));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(action, "target", NoTarget));
        return results;
    }
}
