/*
 * Hands one list of particles to each target's particle system. The list is read once before the
 * targets are resolved, so every system receives the same list instance.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Replaces the live particles of the target objects' particle systems with those of a list.</summary>
[VUKCategory("Particles")]
[VUKDescription("Replaces the live particles of the target objects' particle systems with the particles of a list.")]
public class SetParticlesAction : VUKInstantAction
{
    public VUKTarget target = new();
    public ParticleListValue particles = new();

    public override List<ValidationResult> Validate() =>
        ParticleActions.Validate(this, base.Validate(), target, "target", "particles");

    public override void DoAction(VUKContext context)
    {
        // A missing value or a null list becomes an empty list, so the systems are left with no
        // particles.
        var list = particles?.GetValue(context) ?? new List<Particle>();
        ParticleActions.EachSystem(target, context, system => system.SetParticles(list));
    }
}
