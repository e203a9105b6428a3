using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Removes every live particle of the target objects' particle systems and their children.</summary>
[VUKCategory("Particles")]
[VUKDescription("Removes every live particle of the target objects' particle systems.")]
public class ClearParticleSystemAction : VUKInstantAction
{
    public VUKTarget target = new();

    public override List<ValidationResult> Validate() =>
        ParticleActions.Validate(this, base.Validate(), target, "target");

    public override void DoAction(VUKContext context) =>
        ParticleActions.EachSystem(target, context, system => system.Clear());
}
