/*
 * Pauses or plays each target's particle system, depending on a value read once per run. The base
 * class stores what Switch returns for each system and passes it to Restore on revert.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Pauses the target objects' particle systems, or plays them on.</summary>
[VUKCategory("Particles")]
[VUKDescription("Pauses the target objects' particle systems, or plays them on.")]
public class PauseParticleSystemAction : ParticleSystemSwitchAction
{
    public BoolValue pause = new();

    public override List<ValidationResult> Validate() =>
        ParticleActions.Validate(this, base.Validate(), target, "target", "pause");

    protected override bool ReadSwitch(VUKContext context) => pause is not null && pause.GetValue(context);

    protected override bool Switch(ParticleSystem system, bool paused)
    {
        // Taken before Pause or Play changes it; true makes Restore pause the system again, false
        // makes it play.
        var was = system.IsPaused;
        if (paused) system.Pause();
        else system.Play();
        return was;
    }

    protected override void Restore(ParticleSystem system, bool original)
    {
        if (original) system.Pause();
        else system.Play();
    }
}
