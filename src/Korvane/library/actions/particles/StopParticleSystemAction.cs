using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Stops the emission of the target objects' playing particle systems; live particles finish their lives.</summary>
[VUKCategory("Particles")]
[VUKDescription("Stops the emission of the target objects' playing particle systems; live particles finish their lives.")]
public class StopParticleSystemAction : VUKRevertOnStopAction
{
    public VUKTarget target = new();

    [NonSerializedField] public List<ParticleSystem>? systems;
    [NonSerializedField] public List<bool>? originalValues;

    public override List<ValidationResult> Validate() =>
        ParticleActions.Validate(this, base.Validate(), target, "target");

    public override void DoAction(VUKContext context)
    {
        var found = new List<ParticleSystem>();
        var values = new List<bool>();
        systems = found;
        originalValues = values;
        ParticleActions.EachSystem(target, context, system =>
        {
            var playing = system.IsPlaying;
            found.Add(system);
            values.Add(playing);
            if (playing) system.Stop();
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
            if (originalValues[i]) system.Play();
        }
    }

    public override void Cleanup()
    {
        systems = null;
        originalValues = null;
    }
}
