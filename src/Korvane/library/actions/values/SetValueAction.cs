using Korvane.Engine;

namespace Korvane.VUK.Values;

/// <summary>
/// Copies one typed value into another in the run context. The old value is read first, then the new one,
/// then the write happens. With <see cref="revertOnStop"/> it stays running and writes the old value back,
/// through the context it ran with, when stopped. Object and list values are recorded as the very object
/// the variable held, not a copy.
/// </summary>
public class SetValueAction<V, T> : VUKAction where V : VUKValue<T>
{
    public V target = Fresh();
    public V newValue = Fresh();
    public bool revertOnStop;
    [NonSerializedField] public T originalValue = default!;
    [NonSerializedField] public VUKContext? originalContext;

    // Some value classes keep their parameterless constructor for scene files only.
    private static V Fresh() => (V)Activator.CreateInstance(typeof(V), nonPublic: true)!;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("newValue"));
        return results;
    }

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        if (!ValueActions.Work(this, () =>
            {
                originalValue = ValueActions.Read(target, context);
                var next = ValueActions.Read(newValue, context);
                target?.SetValue(context, next);
            }))
            return run;
        if (revertOnStop) originalContext = context;
        else Stop();
        return run;
    }

    public override bool Stop()
    {
        if (!IsRunning) return false;
        if (revertOnStop)
        {
            ValueActions.Restore(this, target, originalContext, originalValue);
            originalContext = null;
        }
        return base.Stop();
    }
}
