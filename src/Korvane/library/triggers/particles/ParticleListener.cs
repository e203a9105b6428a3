using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Turns the engine's particle-trigger report for the particle system on its object into the event
/// "OnParticleTrigger" on its own bus, with itself as data.
/// </summary>
[VUKCategory("Particles")]
[VUKDescription("Announces the particle trigger reports of this object's particle system as \"OnParticleTrigger\".")]
public class ParticleListener : VUKEventManager, IParticleTriggerHandler
{
    public const string PARTICLE_TRIGGER_EVENT = "OnParticleTrigger";

    public void OnParticleTrigger(ParticleSystem system) => FireEvent(PARTICLE_TRIGGER_EVENT, this);
}
