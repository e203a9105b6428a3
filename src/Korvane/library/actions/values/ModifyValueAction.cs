/*
 * Computes a target variable's new value from a source and an amount, with subclasses giving only
 * Apply for their type. Run records the old target value, reads both operands and writes the
 * result inside ValueActions.Work, which logs a throw and calls Stop. A successful run then either
 * stops at once or, with revertOnStop, keeps its context so that Stop can write the old value
 * back.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Writes source (operation) amount into the target; the concrete action supplies the arithmetic of its type.
/// With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.
/// </summary>
public abstract class ModifyValueAction<TValue, T> : VUKAction where TValue : VUKValue<T>, new()
{
    public TValue sourceValue = new();
    public Operator operation = Operator.Add;
    public TValue modificationAmount = new();
    public TValue targetValue = new();
    public bool revertOnStop;
    [NonSerializedField] public T originalValue = default!;
    [NonSerializedField] public VUKContext? originalContext;

    protected abstract T Apply(Operator operation, T a, T b);

    public override List<ValidationResult> Validate() =>
        ValueActions.AddModifyChecks(base.Validate(), this, targetValue, "sourceValue", "modificationAmount", "targetValue");

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override Deferred Run(VUKContext context)
    {
        // A repeated call while running must not redo the work, or originalValue would record the
        // already modified value.
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        if (!ValueActions.Work(this, () =>
            {
                originalValue = ValueActions.Read(targetValue, context);
                var a = ValueActions.Read(sourceValue, context);
                var b = ValueActions.Read(modificationAmount, context);
                targetValue?.SetValue(context, Apply(operation, a, b));
            }))
            return run;
        // Set only after the work finished; until then it is null, and Restore writes nothing for
        // a null context.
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
