using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Gives the targets' renderers a material; with <see cref="revertOnStop"/> each renderer gets back the own
/// material it had when the run began.
/// </summary>
[VUKCategory("Material")]
[VUKDescription("Sets the material of the target objects' renderers.")]
public class SetMaterialAction : VUKAction
{
    public VUKTarget target = new();
    public MaterialValue material = new();
    public bool revertOnStop;

    [NonSerializedField] public List<Material?>? originalValues;
    [NonSerializedField] public List<Renderer>? originalTargets;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        if (material is null || (!material.IsReference && !material.value.Exists()))
            results.Add(ValidationResult.Warning(this, "material", "No material is specified, nothing will happen."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var values = new List<Material?>();
        var renderers = new List<Renderer>();
        originalValues = values;
        originalTargets = renderers;
        target?.WithTargets(context, obj =>
        {
            var renderer = obj.GetComponent<Renderer>();
            if (renderer is null) return;
            var next = material?.GetValue(context);
            // No material to give: the renderer is left as it is rather than stripped of its own.
            if (!next.Exists()) return;
            values.Add(renderer.Material);
            renderers.Add(renderer);
            renderer.Material = next;
        });
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop && originalValues is not null && originalTargets is not null)
            for (var i = 0; i < originalValues.Count && i < originalTargets.Count; i++)
            {
                var former = originalValues[i];
                // A material destroyed since the run cannot come back; the renderer keeps what it has.
                if (!originalTargets[i].Exists() || (former is not null && !former.Exists())) continue;
                originalTargets[i].Material = former;
            }
        return base.Stop();
    }
}
