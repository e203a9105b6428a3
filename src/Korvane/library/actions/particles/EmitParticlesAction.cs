/*
 * Emits a burst from each target's particle system. DoAction reads the count once, then
 * ParticleActions.EachSystem passes that number to every system found, skipping objects without
 * one.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Emits a number of particles at once from the target objects' particle systems.</summary>
[VUKCategory("Particles")]
[VUKDescription("Emits a number of particles at once from the target objects' particle systems.")]
public class EmitParticlesAction : VUKInstantAction
{
    public VUKTarget target = new();
    public IntegerValue count = new();

    public override List<ValidationResult> Validate()
    {
        var results = ParticleActions.Validate(this, base.Validate(), target, "target", "count");
        // Only a literal count can be judged here; a reference gets its number when the action
        // runs.
        if (count is not null && !count.IsReference && count.value <= 0)
            results.Add(ValidationResult.Warning(this, "count", "Count must be greater than 0 for this to do anything."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var n = count is null ? 0 : count.GetValue(context);
        ParticleActions.EachSystem(target, context, system => system.Emit(n));
    }
}
