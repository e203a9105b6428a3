/*
 * Passes or fails by comparing a fresh random draw, made at every check, with the percent as it
 * reads at that moment; newTargets is left untouched.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Holds with the given percent chance, drawn from the engine's seeded generator.</summary>
[VUKCategory("VUK/Environment")]
[VUKDescription("Holds with the given percent chance.")]
public class ChanceCondition : VUKCondition
{
    public FloatValue percent = new(50f);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("percent"));
        // Only a literal percent can be judged here, since a reference is resolved in DoCheck: -5
        // warns "never", 120 warns "always".
        if (percent is not null && !percent.IsReference && (percent.value < 0f || percent.value > 100f))
            results.Add(ValidationResult.Warning(this, "percent", "Percent should be between 0 and 100. "
                + (percent.value < 0f ? "This condition will never be met." : "This condition will always be met.")));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var draw = EngineRandom.Range(0f, 100f);
        // The strict comparison makes 0 fail even on a draw of 0; a null percent counts as 0.
        return Deferred.Succeed(draw < (percent?.GetValue(context) ?? 0f));
    }
}
