namespace Korvane.VUK;

/// <summary>Which of a particle system's trigger-zone reports a <see cref="ParticleTrigger"/> asks for.</summary>
public enum ParticleTriggerType
{
    /// <summary>Particles that entered (ON) or left (OFF) a zone in the last step.</summary>
    enterExit = 0,

    /// <summary>Particles inside (ON) or outside (OFF) the zones in the last step.</summary>
    insideOutside = 1,
}
