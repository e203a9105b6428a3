using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Copies the live particles of each target's particle system into a new list and writes it to a variable;
/// with several targets the variable ends up holding the last one's particles.
/// </summary>
[VUKCategory("Particles")]
[VUKDescription("Stores the live particles of the target objects' particle systems in a variable.")]
public class GetParticlesAction : VUKInstantAction
{
    public VUKTarget target = new();
    public ValueReference storeIn = new();

    public override List<ValidationResult> Validate()
    {
        var results = ParticleActions.Validate(this, base.Validate(), target, "target", "storeIn");
        if (storeIn is not null && (storeIn.target is null || storeIn.target.type == VUKTargetType.None))
            results.Add(ValidationResult.Warning(this, "target", "List is set to None therefore this action won't do anything."));
        return results;
    }

    public override void DoAction(VUKContext context)
    {
        var reference = storeIn;
        if (reference is null) return;
        ParticleActions.EachSystem(target, context, system =>
        {
            var particles = new List<Particle>(system.ParticleCount);
            system.GetParticles(particles);
            reference.SetValue(context, particles);
        });
    }
}
