/*
 * Restarts each target's particle system and its children and advances them in a single call. The
 * time is read once per run, and nothing is recorded, so there is no revert.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Restarts the target objects' particle systems and advances them at once by a time, in fixed steps.</summary>
[VUKCategory("Particles")]
[VUKDescription("Restarts the target objects' particle systems and advances them at once by a number of seconds.")]
public class SimulateParticleSystemAction : VUKInstantAction
{
    public VUKTarget target = new();
    public FloatValue time = new();

    public override List<ValidationResult> Validate()
    {
        var results = ParticleActions.Validate(this, base.Validate(), target, "target", "time");
        // Written as a negated comparison so that NaN is warned about too: NaN > 0 is false, and
        // so is NaN <= 0.
        if (time is not null && !time.IsReference && !(time.value > 0f))
            results.Add(ValidationResult.Warning(this, "time", "Time must be greater than 0 for this to do anything."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var seconds = time is null ? 0f : time.GetValue(context);
        ParticleActions.EachSystem(target, context, system => system.Simulate(seconds, withChildren: true, restart: true, fixedTimeStep: true));
    }
}
