using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Fires when enough of the target particle systems are playing, and again when too few are.</summary>
[VUKCategory("Particles")]
[VUKDescription("Fires when enough of the target particle systems are playing, and again when too few are.")]
public class ParticleSystemPlayingTrigger : ParticleSystemPollingTrigger
{
    private protected override bool Passes(ParticleSystem system) => system.IsPlaying;
}
