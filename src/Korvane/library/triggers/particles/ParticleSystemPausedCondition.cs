using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Checks how many of the target particle systems are paused.</summary>
[VUKCategory("Particles")]
[VUKDescription("Checks how many of the target particle systems are paused.")]
public class ParticleSystemPausedCondition : ParticleSystemCondition
{
    private protected override bool Passes(ParticleSystem system) => system.IsPaused;
}
