/*
 * Switches objects on or off and can undo that later. Run records each target and its own active
 * flag in two lists that share an index, then sets the new flag; without revertOnStop it calls
 * Stop itself and so finishes within the call. With revertOnStop the action stays running, and
 * Stop walks both lists to put the recorded flags back before the base class ends the run.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Sets its targets' own active flags; with <see cref="revertOnStop"/> it stays running and gives each object
/// its former flag back when stopped.
/// </summary>
[VUKCategory("GameObject")]
[VUKDescription("Activates or deactivates the target objects, optionally undoing it when stopped.")]
public class SetEnabledAction : VUKAction
{
    public VUKTarget target = new();
    public BoolValue isEnabled = new();
    public bool revertOnStop;
    [NonSerializedField] public List<bool>? originalValues;
    [NonSerializedField] public List<GameObject>? originalTargets;

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("isEnabled"));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No Target is specificed, so nothing will happen."));
        return results;
    }

    public override Deferred Run(VUKContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var values = new List<bool>();
        var objects = new List<GameObject>();
        originalValues = values;
        originalTargets = objects;
        target?.WithTargets(context, obj =>
        {
            // The flag must be read before SetActive, or the record would hold the new state.
            objects.Add(obj);
            values.Add(obj.ActiveSelf);
            // A missing isEnabled counts as false, so the targets are deactivated.
            obj.SetActive(isEnabled is not null && isEnabled.GetValue(context));
        });
        if (!revertOnStop) Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop && originalTargets is not null && originalValues is not null)
        {
            // Objects destroyed since the run are skipped, but i still advances, so flag i stays
            // with object i.
            for (var i = 0; i < originalTargets.Count; i++)
                if (originalTargets[i].Exists()) originalTargets[i].SetActive(originalValues[i]);
        }
        return base.Stop();
    }
}
