namespace Korvane.Engine;

public enum ParticleSystemStopBehavior
{
    /// <summary>Stop emitting and clear the live particles.</summary>
    StopEmittingAndClear = 0,
    /// <summary>Stop emitting; the live particles finish their lives.</summary>
    StopEmitting = 1,
}
