/*
 * Writes one number into the sliders and scrollbars of the target objects, either once or until
 * the action is stopped. Run starts the base run, makes fresh record dictionaries and walks the
 * targets; without revertOnStop it then calls Stop itself, so the action ends inside Run. With
 * revertOnStop it stays running, and a later Stop writes the recorded values back before the base
 * class ends the run.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Sets the targets' sliders and scrollbars to a value (both, on an object that has both); with
/// <see cref="revertOnStop"/> the former values come back when it stops.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Sets the position of the target objects' sliders and scrollbars.")]
public class SetUISliderPositionAction : VUKAction
{
    public VUKTarget target = new();
    public FloatValue floatValue = new();
    public bool revertOnStop;

    [NonSerializedField] public OrderedDictionary<Slider, float>? originalSliderValues;
    [NonSerializedField] public OrderedDictionary<Scrollbar, float>? originalScrollValues;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("floatValue"));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, so nothing will happen."));
        // Only a warning: Run does not clamp, so a constant of 1.5 is reported here and still
        // assigned as 1.5.
        if (floatValue is not null && (floatValue.value < 0f || floatValue.value > 1f))
            results.Add(ValidationResult.Warning(this, "floatValue", "Float value must be between 0 and 1."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        // A second call during a run returns the current run's deferred, so the records are not
        // replaced by values this action has already changed.
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var sliders = new OrderedDictionary<Slider, float>(ReferenceEqualityComparer.Instance);
        var scrollbars = new OrderedDictionary<Scrollbar, float>(ReferenceEqualityComparer.Instance);
        originalSliderValues = sliders;
        originalScrollValues = scrollbars;
        target?.WithTargets(context, obj =>
        {
            if (obj.GetComponent<Slider>() is { } slider)
            {
                // Recorded before the write, and TryAdd keeps the first entry: if a slider at 0.2
                // is set to 0.8 and its object comes up again, the 0.8 is refused and 0.2 is still
                // what returns.
                if (revertOnStop) sliders.TryAdd(slider, slider.Value);
                slider.Value = floatValue?.GetValue(context) ?? 0f;
            }
            if (obj.GetComponent<Scrollbar>() is { } scrollbar)
            {
                if (revertOnStop) scrollbars.TryAdd(scrollbar, scrollbar.Value);
                scrollbar.Value = floatValue?.GetValue(context) ?? 0f;
            }
        });
        if (!IsContinuous) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop)
        {
            // A widget destroyed during the run is skipped.
            if (originalSliderValues is not null)
                foreach (var (slider, value) in originalSliderValues)
                    if (slider.Exists()) slider.Value = value;
            if (originalScrollValues is not null)
                foreach (var (scrollbar, value) in originalScrollValues)
                    if (scrollbar.Exists()) scrollbar.Value = value;
        }
        return base.Stop();
    }
}
