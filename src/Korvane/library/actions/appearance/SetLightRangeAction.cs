/*
 * Changes how far the targets' lights reach and can give them their former range again. Run saves
 * range and light as pairs in two lists, then writes the new range; Stop feeds the pairs to
 * LightSetters.Restore if revertOnStop is set. When it is not, Run finishes by calling Stop and
 * the new range remains.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets the range of the target objects' lights; with <see cref="revertOnStop"/> the former values come back when it stops.</summary>
[VUKCategory("Light")]
[VUKDescription("Sets the range of the target objects' lights.")]
public class SetLightRangeAction : VUKAction
{
    public VUKTarget target = new();
    public FloatValue range = new();
    public bool revertOnStop;

    [NonSerializedField] public List<float>? originalRanges;
    [NonSerializedField] public List<Light>? originalLights;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate() =>
        LightSetters.Validate(this, base.Validate(), target, "target", "range");

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var values = new List<float>();
        var lights = new List<Light>();
        originalRanges = values;
        originalLights = lights;
        target?.WithTargets(context, obj =>
        {
            var light = obj.GetComponent<Light>();
            if (light is null) return;
            // A light at 10 that is to get 25 adds 10 here, and 10 is what the stop later hands
            // back.
            values.Add(light.Range);
            lights.Add(light);
            light.Range = range is null ? 0f : range.GetValue(context);
        });
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        // Outside a run this returns before the restore, so a late call cannot write old ranges
        // over newer ones.
        if (!IsRunning) return false;
        if (revertOnStop) LightSetters.Restore(originalRanges, originalLights, (light, value) => light.Range = value);
        return base.Stop();
    }
}
