using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Stops the emission of the target objects' playing particle systems; live particles finish their lives.</summary>
[VUKCategory("Particles")]
[VUKDescription("Stops the emission of the target objects' playing particle systems; live particles finish their lives.")]
public class StopParticleSystemAction : ParticleSystemSwitchAction
{
    public override List<ValidationResult> Validate() =>
        ParticleActions.Validate(this, base.Validate(), target, "target");

    protected override bool Switch(ParticleSystem system, bool on)
    {
        var playing = system.IsPlaying;
        if (playing) system.Stop();
        return playing;
    }

    protected override void Restore(ParticleSystem system, bool original)
    {
        if (original) system.Play();
    }
}
