using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Checks how many of the target particle systems are emitting.</summary>
[VUKCategory("Particles")]
[VUKDescription("Checks how many of the target particle systems are emitting.")]
public class ParticleSystemEmittingCondition : ParticleSystemCondition
{
    private protected override bool Passes(ParticleSystem system) => system.IsEmitting;
}
