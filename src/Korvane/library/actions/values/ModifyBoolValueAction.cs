/*
 * Copies a flag, optionally inverted, into a variable as a single step. Run remembers the target's
 * old value before writing; without revertOnStop it then stops itself, otherwise it keeps the
 * context and stays running until Stop restores that value.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Writes the source flag, flipped when negate reads true, into the target. With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.</summary>
[VUKCategory("Values")]
[VUKDescription("Writes a flag, optionally its opposite, into a variable.")]
public class ModifyBoolValueAction : VUKAction
{
    public BoolValue sourceValue = new();
    public BoolValue negate = new();
    public BoolValue targetValue = new();
    public bool revertOnStop;
    [NonSerializedField] public bool originalValue;
    [NonSerializedField] public VUKContext? originalContext;

    public override List<ValidationResult> Validate() =>
        ValueActions.AddModifyChecks(base.Validate(), this, targetValue, "sourceValue", "negate", "targetValue");

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        if (!ValueActions.Work(this, () =>
            {
                // Must be read before the write below, which would otherwise replace the value
                // that Stop restores.
                originalValue = ValueActions.Read(targetValue, context);
                var source = ValueActions.Read(sourceValue, context);
                var flip = ValueActions.Read(negate, context);
                // Exclusive or flips the source only when negate is true: true with negate true
                // writes false.
                targetValue?.SetValue(context, source ^ flip);
            }))
            return run;
        // Stop takes no context, so the one used for writing is kept for the restore.
        if (revertOnStop) originalContext = context;
        else Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop)
        {
            ValueActions.Restore(this, targetValue, originalContext, originalValue);
            originalContext = null;
        }
        return base.Stop();
    }
}
