using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Checks how many of the target particle systems are alive, child systems included.</summary>
[VUKCategory("Particles")]
[VUKDescription("Checks how many of the target particle systems are alive, child systems included.")]
public class ParticleSystemAliveCondition : ParticleSystemCondition
{
    private protected override bool Passes(ParticleSystem system) => system.IsAlive(true);
}
