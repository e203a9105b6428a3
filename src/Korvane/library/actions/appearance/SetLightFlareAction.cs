/*
 * Writes one flare to the targets' lights and remembers what it replaced. Run fills two parallel
 * lists, former flares and their lights, which Stop passes to LightSetters.Restore when
 * revertOnStop is set. Otherwise Run ends by calling Stop, which skips the restore.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets the lens flare of the target objects' lights; with <see cref="revertOnStop"/> the former values come back when it stops.</summary>
[VUKCategory("Light")]
[VUKDescription("Sets the lens flare of the target objects' lights.")]
public class SetLightFlareAction : VUKAction
{
    public VUKTarget target = new();
    /// <summary>
    /// Plain reference rather than a value read in the context, so all lights get the same flare;
    /// null is written as it stands.
    /// </summary>
    public Flare? flare;
    public bool revertOnStop;

    [NonSerializedField] public List<Flare?>? originalFlares;
    [NonSerializedField] public List<Light>? originalLights;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate() =>
        LightSetters.Validate(this, base.Validate(), target, "target");

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var values = new List<Flare?>();
        var lights = new List<Light>();
        originalFlares = values;
        originalLights = lights;
        target?.WithTargets(context, obj =>
        {
            var light = obj.GetComponent<Light>();
            if (light is null) return;
            // Must come before the write below, or the list would hold the new flare instead of
            // the former one.
            values.Add(light.Flare);
            lights.Add(light);
            light.Flare = flare;
        });
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop) LightSetters.Restore(originalFlares, originalLights, (light, value) => light.Flare = value);
        return base.Stop();
    }
}
