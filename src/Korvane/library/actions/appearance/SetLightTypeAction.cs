/*
 * Switches the targets' lights to another kind and can switch them back. Run collects each light
 * with its former type in parallel lists before assigning lightType, and Stop passes them to
 * LightSetters.Restore if revertOnStop is set. If not, Run stops itself right after the
 * assignments.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets the kind of the target objects' lights; with <see cref="revertOnStop"/> the former values come back when it stops.</summary>
[VUKCategory("Light")]
[VUKDescription("Sets the kind of the target objects' lights.")]
public class SetLightTypeAction : VUKAction
{
    public VUKTarget target = new();
    /// <summary>
    /// Starts as Point, so an action left unconfigured turns its targets' lights into point lights.
    /// </summary>
    public LightType lightType = LightType.Point;
    public bool revertOnStop;

    [NonSerializedField] public List<LightType>? originalLightType;
    [NonSerializedField] public List<Light>? originalLights;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate() =>
        LightSetters.Validate(this, base.Validate(), target, "target");

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var values = new List<LightType>();
        var lights = new List<Light>();
        originalLightType = values;
        originalLights = lights;
        target?.WithTargets(context, obj =>
        {
            var light = obj.GetComponent<Light>();
            if (light is null) return;
            values.Add(light.Type);
            lights.Add(light);
            light.Type = lightType;
        });
        // Comes after the assignments; with revertOnStop the action stays running instead, holding
        // the lists until Stop is called.
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop) LightSetters.Restore(originalLightType, originalLights, (light, value) => light.Type = value);
        return base.Stop();
    }
}
