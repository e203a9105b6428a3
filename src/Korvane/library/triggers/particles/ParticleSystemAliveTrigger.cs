using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Fires when enough of the target particle systems are alive (child systems included), and again when too few are.</summary>
[VUKCategory("Particles")]
[VUKDescription("Fires when enough of the target particle systems are alive (child systems included), and again when too few are.")]
public class ParticleSystemAliveTrigger : ParticleSystemPollingTrigger
{
    private protected override bool Passes(ParticleSystem system) => system.IsAlive(true);
}
