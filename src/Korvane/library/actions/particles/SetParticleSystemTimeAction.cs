/*
 * Writes one playback time to each target's particle system and can put the old times back.
 * DoAction fills two parallel lists, Revert walks them together, and Cleanup drops them, after
 * which Revert does nothing.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets the playback time, in seconds, of the target objects' particle systems.</summary>
[VUKCategory("Particles")]
[VUKDescription("Sets the playback time, in seconds, of the target objects' particle systems.")]
public class SetParticleSystemTimeAction : VUKRevertOnStopAction
{
    public VUKTarget target = new();
    public FloatValue time = new();

    /// <summary>
    /// Index i here and in originalValues belongs to the same system, so both lists must grow
    /// together.
    /// </summary>
    [NonSerializedField] public List<ParticleSystem>? systems;
    [NonSerializedField] public List<float>? originalValues;

    public override List<ValidationResult> Validate() =>
        ParticleActions.Validate(this, base.Validate(), target, "target", "time");

    public override void DoAction(VUKContext context)
    {
        var found = new List<ParticleSystem>();
        var values = new List<float>();
        // The fields get the lists before any system is touched, so Revert can reach whatever was
        // recorded even if a later target throws.
        systems = found;
        originalValues = values;
        var seconds = time is null ? 0f : time.GetValue(context);
        ParticleActions.EachSystem(target, context, system =>
        {
            found.Add(system);
            // The old time has to be recorded before the next line overwrites it.
            values.Add(system.Time);
            system.Time = seconds;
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
            system.Time = originalValues[i];
        }
    }

    public override void Cleanup()
    {
        systems = null;
        originalValues = null;
    }
}
