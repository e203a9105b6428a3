namespace Korvane.Engine;

/// <summary>
/// Implemented by components that want to hear, on the particle system's own object, that its trigger
/// module reported particles; they read them with <see cref="ParticleSystem.GetTriggerParticles"/>.
/// </summary>
public interface IParticleTriggerHandler
{
    void OnParticleTrigger(ParticleSystem system);
}
