using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>
/// Switches one on/off state of the target objects' particle systems and puts each system's old state back
/// on revert; the concrete action says which state and how it is switched.
/// </summary>
public abstract class ParticleSystemSwitchAction : VUKRevertOnStopAction
{
    public VUKTarget target = new();

    [NonSerializedField] public List<ParticleSystem>? systems;
    [NonSerializedField] public List<bool>? originalValues;

    /// <summary>The state asked for, read once per run before any system is touched.</summary>
    protected virtual bool ReadSwitch(VUKContext context) => false;

    /// <summary>Switches the system and returns the state it had.</summary>
    protected abstract bool Switch(ParticleSystem system, bool on);

    protected abstract void Restore(ParticleSystem system, bool original);

    public override void DoAction(VUKContext context)
    {
        var found = new List<ParticleSystem>();
        var values = new List<bool>();
        systems = found;
        originalValues = values;
        var on = ReadSwitch(context);
        ParticleActions.EachSystem(target, context, system =>
        {
            found.Add(system);
            values.Add(Switch(system, on));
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
            Restore(system, originalValues[i]);
        }
    }

    public override void Cleanup()
    {
        systems = null;
        originalValues = null;
    }
}
