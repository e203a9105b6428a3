/*
 * Draws a value between two bounds and writes it to a target, leaving the draw and the bounds
 * check to subclasses. Run records the old target value, reads the bounds from the context, then
 * calls Draw and writes, all inside ValueActions.Work, which logs a throw and stops the action.
 * Without revertOnStop the run stops itself; with it, originalContext and originalValue are held
 * until Stop restores them.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Stores a value drawn between a minimum and a maximum; the concrete action decides how the draw is made.
/// With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.
/// </summary>
public abstract class SetRandomRangeAction<TValue, T> : VUKAction where TValue : VUKValue<T>
{
    public TValue targetValue;
    public TValue minValue;
    public TValue maxValue;
    public bool revertOnStop;
    [NonSerializedField] public VUKContext? originalContext;
    [NonSerializedField] public T originalValue = default!;

    /// <summary>
    /// TValue has no new() constraint, so the subclass must hand in the starting objects, including
    /// its default range.
    /// </summary>
    protected SetRandomRangeAction(TValue targetValue, TValue minValue, TValue maxValue)
    {
        this.targetValue = targetValue;
        this.minValue = minValue;
        this.maxValue = maxValue;
    }

    /// <summary>Adds the errors of bounds that cannot give a value.</summary>
    protected abstract void CheckBounds(List<ValidationResult> results);

    /// <summary>
    /// Whether max itself can come out is up to the subclass, and its CheckBounds has to follow the
    /// same rule.
    /// </summary>
    protected abstract T Draw(T min, T max);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("minValue"));
        results.AddRange(ValidateField("maxValue"));
        CheckBounds(results);
        RandomChecks.Target(this, results, targetValue);
        return results;
    }

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        var done = false;
        if (!ValueActions.Work(this, () =>
            {
                // Must come before the write, or the drawn value would be recorded as the old one.
                originalValue = ValueActions.Read(targetValue, context);
                var min = ValueActions.Read(minValue, context);
                var max = ValueActions.Read(maxValue, context);
                targetValue?.SetValue(context, Draw(min, max));
                done = true;
            }))
            return run;
        if (!done) return run;
        // Kept only after a finished draw, so a Stop caused by a throw finds no context and
        // restores nothing.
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
            // Cleared so that a later run that fails cannot restore through this run's context.
            originalContext = null;
        }
        return base.Stop();
    }
}
