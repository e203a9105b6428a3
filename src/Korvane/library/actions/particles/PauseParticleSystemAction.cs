using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Pauses the target objects' particle systems, or plays them on.</summary>
[VUKCategory("Particles")]
[VUKDescription("Pauses the target objects' particle systems, or plays them on.")]
public class PauseParticleSystemAction : VUKRevertOnStopAction
{
    public VUKTarget target = new();
    public BoolValue pause = new();

    [NonSerializedField] public List<ParticleSystem>? systems;
    [NonSerializedField] public List<bool>? originalValues;

    public override List<ValidationResult> Validate() =>
        ParticleActions.Validate(this, base.Validate(), target, "target", "pause");

    public override void DoAction(VUKContext context)
    {
        var found = new List<ParticleSystem>();
        var values = new List<bool>();
        systems = found;
        originalValues = values;
        var paused = pause is not null && pause.GetValue(context);
        ParticleActions.EachSystem(target, context, system =>
        {
            found.Add(system);
            values.Add(system.IsPaused);
            if (paused) system.Pause();
            else system.Play();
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
            if (originalValues[i]) system.Pause();
            else system.Play();
        }
    }

    public override void Cleanup()
    {
        systems = null;
        originalValues = null;
    }
}
