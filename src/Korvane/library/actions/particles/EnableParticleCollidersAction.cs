using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Switches the collision module of the target objects' particle systems on or off.</summary>
[VUKCategory("Particles")]
[VUKDescription("Switches the collision module of the target objects' particle systems on or off.")]
public class EnableParticleCollidersAction : VUKRevertOnStopAction
{
    public VUKTarget target = new();
    public BoolValue enable = new();

    [NonSerializedField] public List<ParticleSystem>? systems;
    [NonSerializedField] public List<bool>? originalValues;

    public override List<ValidationResult> Validate() =>
        ParticleActions.Validate(this, base.Validate(), target, "target", "enable");

    public override void DoAction(VUKContext context)
    {
        var found = new List<ParticleSystem>();
        var values = new List<bool>();
        systems = found;
        originalValues = values;
        var on = enable is not null && enable.GetValue(context);
        ParticleActions.EachSystem(target, context, system =>
        {
            found.Add(system);
            values.Add(system.Collision.Enabled);
            system.Collision.Enabled = on;
        });
    }

    public override void Revert()
    {
        if (systems is null || originalValues is null) return;
        for (var i = 0; i < systems.Count && i < originalValues.Count; i++)
        {
            var system = systems[i];
            // A system destroyed since the run has nothing left to put back.
            if (!system.Exists()) continue;
            system.Collision.Enabled = originalValues[i];
        }
    }

    public override void Cleanup()
    {
        systems = null;
        originalValues = null;
    }
}
