/*
 * Turns the collision module of each target's particle system on or off. The base class reads the
 * wanted state once per run, calls Switch for each system, keeps the returned states and hands
 * them to Restore on revert.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Switches the collision module of the target objects' particle systems on or off.</summary>
[VUKCategory("Particles")]
[VUKDescription("Switches the collision module of the target objects' particle systems on or off.")]
public class EnableParticleCollidersAction : ParticleSystemSwitchAction
{
    public BoolValue enable = new();

    public override List<ValidationResult> Validate() =>
        ParticleActions.Validate(this, base.Validate(), target, "target", "enable");

    protected override bool ReadSwitch(VUKContext context) => enable is not null && enable.GetValue(context);

    protected override bool Switch(ParticleSystem system, bool on)
    {
        // Read before the write, since the base class records this result for Revert.
        var was = system.Collision.Enabled;
        system.Collision.Enabled = on;
        return was;
    }

    protected override void Restore(ParticleSystem system, bool original) => system.Collision.Enabled = original;
}
