/*
 * Writes a target's first position into a vector variable. Run records the old vector, then
 * resolves the position and writes it under ValueActions.Work, which logs a throw and stops the
 * action. The position is taken once per run, so a continuous run does not follow a moving target;
 * it stays active only so that Stop can put the old vector back.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Stores the first position a target resolves to (the zero vector when there is none) in a vector. With
/// <see cref="revertOnStop"/> it stays running and writes the old vector back when stopped.
/// </summary>
[VUKCategory("Values")]
[VUKDescription("Stores the target's position in a vector variable, optionally restoring it when stopped.")]
public class SetVector3ValueFromTargetAction : VUKAction
{
    public Vector3Value value = new();
    public VUKTargetPosition target = new();
    public bool revertOnStop;
    [NonSerializedField] public Vector3 originalValue;
    [NonSerializedField] public VUKContext? originalContext;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("value"));
        if (target is not null && target.type == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        return results;
    }

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override Deferred Run(VUKContext context)
    {
        // Returns the pending deferred without reading again, which keeps originalValue from
        // before the first write.
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        if (!ValueActions.Work(this, () =>
            {
                originalValue = ValueActions.Read(value, context);
                // A null target field also writes the zero vector instead of leaving the variable
                // alone.
                value?.SetValue(context, target is null ? Vector3.Zero : target.FirstPosition(context));
            }))
            return run;
        if (revertOnStop) originalContext = context;
        else Stop();
        return run;
    }

    public override bool Stop()
    {
        // Guards the restore too: a second Stop writes nothing over later changes.
        if (!IsRunning) return false;
        if (revertOnStop)
        {
            ValueActions.Restore(this, value, originalContext, originalValue);
            originalContext = null;
        }
        return base.Stop();
    }
}
