/*
 * Swaps the cookie on the targets' lights and can undo the swap. Run notes each light it finds and
 * its former cookie in two parallel lists before writing the new one, and Stop hands both lists to
 * LightSetters.Restore. Without revertOnStop, Run calls Stop itself as its last step and the new
 * cookie stays.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Sets the cookie texture of the target objects' lights; with <see cref="revertOnStop"/> the former values come back when it stops.</summary>
[VUKCategory("Light")]
[VUKDescription("Sets the cookie texture of the target objects' lights.")]
public class SetLightCookieAction : VUKAction
{
    public VUKTarget target = new();
    public TextureValue cookie = new();
    public bool revertOnStop;

    [NonSerializedField] public List<Texture2D?>? originalCookies;
    [NonSerializedField] public List<Light>? originalLights;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate() =>
        LightSetters.Validate(this, base.Validate(), target, "target", "cookie");

    public override Deferred Run(VUKContext context)
    {
        // A second call during a run must not record again, or the cookies already set would
        // replace the former ones.
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var values = new List<Texture2D?>();
        var lights = new List<Light>();
        originalCookies = values;
        originalLights = lights;
        target?.WithTargets(context, obj =>
        {
            var light = obj.GetComponent<Light>();
            if (light is null) return;
            values.Add(light.Cookie);
            lights.Add(light);
            // Read anew for each light; a null field writes null as the light's cookie.
            light.Cookie = cookie?.GetValue(context);
        });
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop) LightSetters.Restore(originalCookies, originalLights, (light, value) => light.Cookie = value);
        return base.Stop();
    }
}
