namespace Korvane.Engine;

/// <summary>What the trigger module does with particles of one kind (inside, outside, entering, leaving).</summary>
public enum ParticleSystemOverlapAction
{
    Ignore = 0,
    Kill = 1,
    /// <summary>Report them: the system's object gets a particle-trigger call and can read them with GetTriggerParticles.</summary>
    Callback = 2,
}
