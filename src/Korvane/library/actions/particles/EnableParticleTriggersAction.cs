/*
 * Turns the trigger module of each target's particle system on or off. The base class drives it:
 * ReadSwitch once, then Switch per system, whose results it stores and later passes to Restore.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Switches the trigger module of the target objects' particle systems on or off.</summary>
[VUKCategory("Particles")]
[VUKDescription("Switches the trigger module of the target objects' particle systems on or off.")]
public class EnableParticleTriggersAction : ParticleSystemSwitchAction
{
    public BoolValue enable = new();

    public override List<ValidationResult> Validate() =>
        ParticleActions.Validate(this, base.Validate(), target, "target");

    protected override bool ReadSwitch(VUKContext context) => enable is not null && enable.GetValue(context);

    protected override bool Switch(ParticleSystem system, bool on)
    {
        // The old state must be taken before the assignment, or Revert would put the new one back.
        var was = system.Trigger.Enabled;
        system.Trigger.Enabled = on;
        return was;
    }

    protected override void Restore(ParticleSystem system, bool original) => system.Trigger.Enabled = original;
}
