/*
 * Alters the cone angle of the targets' lights, keeping the former angles for a later restore. Run
 * pairs each angle with its light across two lists at equal indexes, and Stop gives them to
 * LightSetters.Restore under revertOnStop. A run without that flag closes itself through Stop
 * before it returns.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets the spot angle, in degrees, of the target objects' lights; with <see cref="revertOnStop"/> the former values come back when it stops.</summary>
[VUKCategory("Light")]
[VUKDescription("Sets the spot angle, in degrees, of the target objects' lights.")]
public class SetLightSpotAngleAction : VUKAction
{
    public VUKTarget target = new();
    public FloatValue spotAngle = new();
    public bool revertOnStop;

    [NonSerializedField] public List<float>? originalSpotAngles;
    [NonSerializedField] public List<Light>? originalLights;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate() =>
        LightSetters.Validate(this, base.Validate(), target, "target", "spotAngle");

    public override Deferred Run(VUKContext context)
    {
        // Returning the current run's deferred keeps its lists; recording anew would save the
        // overridden angles as the former ones.
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var values = new List<float>();
        var lights = new List<Light>();
        originalSpotAngles = values;
        originalLights = lights;
        target?.WithTargets(context, obj =>
        {
            var light = obj.GetComponent<Light>();
            // Skipping before either Add keeps the lists the same length.
            if (light is null) return;
            values.Add(light.SpotAngle);
            lights.Add(light);
            // The angle is read once per light, and a null field gives 0 degrees.
            light.SpotAngle = spotAngle is null ? 0f : spotAngle.GetValue(context);
        });
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop) LightSetters.Restore(originalSpotAngles, originalLights, (light, value) => light.SpotAngle = value);
        return base.Stop();
    }
}
