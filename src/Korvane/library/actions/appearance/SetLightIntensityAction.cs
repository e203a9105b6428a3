/*
 * Overrides light intensity on the targets and can put the old numbers back. Run stores each
 * former intensity next to the object that carries the light, then writes the new one. Stop walks
 * both lists by index when revertOnStop is set; without it, Run calls Stop directly and nothing is
 * written back.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Sets the intensity of the targets' lights; with <see cref="revertOnStop"/> the former intensities come
/// back when it stops. It records the objects and looks each light up again on the way back.
/// </summary>
[VUKCategory("Light")]
[VUKDescription("Sets the intensity of the target objects' lights.")]
public class SetLightIntensityAction : VUKAction
{
    public VUKTarget target = new();
    public FloatValue intensity = new();
    public bool revertOnStop;

    [NonSerializedField] public List<float>? originalValues;
    [NonSerializedField] public List<GameObject>? originalTargets;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate() =>
        LightSetters.Validate(this, base.Validate(), target, "target", "intensity");

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var values = new List<float>();
        var objects = new List<GameObject>();
        originalValues = values;
        originalTargets = objects;
        target?.WithTargets(context, obj =>
        {
            var light = obj.GetComponent<Light>();
            if (light is null)
            {
                EngineLog.Warning(obj.Name + " does not contain a Light component.", obj);
                return;
            }
            // Both lists grow only after a light is found, so index i in one always matches index
            // i in the other.
            values.Add(light.Intensity);
            objects.Add(obj);
            // A missing value field counts as 0, not as "leave unchanged".
            light.Intensity = intensity is null ? 0f : intensity.GetValue(context);
        });
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop && originalValues is not null && originalTargets is not null)
        {
            // With recorded intensities 2 and 5 and a new value of 8, the stop writes 2 and 5
            // again; if the first object is gone, only the second is written, still with 5.
            for (var i = 0; i < originalValues.Count && i < originalTargets.Count; i++)
            {
                var obj = originalTargets[i];
                if (!obj.Exists()) continue;
                var light = obj.GetComponent<Light>();
                if (light is not null) light.Intensity = originalValues[i];
            }
        }
        return base.Stop();
    }
}
