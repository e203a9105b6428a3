using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Checks how many of the target particle systems are playing.</summary>
[VUKCategory("Particles")]
[VUKDescription("Checks how many of the target particle systems are playing.")]
public class ParticleSystemPlayingCondition : ParticleSystemCondition
{
    private protected override bool Passes(ParticleSystem system) => system.IsPlaying;
}
