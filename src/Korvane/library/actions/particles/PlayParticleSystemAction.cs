/*
 * Starts each target's particle system that is idle, and on revert stops only those this action
 * started. It has no value to read, so the on argument is ignored.
 */
using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Plays the target objects' particle systems that are not playing.</summary>
[VUKCategory("Particles")]
[VUKDescription("Plays the target objects' particle systems that are not playing.")]
public class PlayParticleSystemAction : ParticleSystemSwitchAction
{
    public override List<ValidationResult> Validate() =>
        ParticleActions.Validate(this, base.Validate(), target, "target");

    protected override bool Switch(ParticleSystem system, bool on)
    {
        var playing = system.IsPlaying;
        if (!playing) system.Play();
        // True means the system was already playing, so Restore leaves it running.
        return playing;
    }

    protected override void Restore(ParticleSystem system, bool original)
    {
        if (!original) system.Stop();
    }
}
