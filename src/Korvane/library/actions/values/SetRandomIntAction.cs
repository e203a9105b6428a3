using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Stores a whole number n drawn with min &lt;= n &lt; max. With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.</summary>
[VUKCategory("Random")]
[VUKDescription("Stores a random whole number from a minimum (included) up to a maximum (excluded) in a variable.")]
public class SetRandomIntAction : VUKAction
{
    public IntegerValue targetValue = new(VUKTargetType.Owner);
    public IntegerValue minValue = new();
    public IntegerValue maxValue = new(10);
    public bool revertOnStop;
    [NonSerializedField] public VUKContext? originalContext;
    [NonSerializedField] public int originalValue;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("minValue"));
        results.AddRange(ValidateField("maxValue"));
        RandomChecks.Bounds(this, results, minValue, maxValue);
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
                originalValue = ValueActions.Read(targetValue, context);
                var min = ValueActions.Read(minValue, context);
                var max = ValueActions.Read(maxValue, context);
                targetValue?.SetValue(context, EngineRandom.Range(min, max));
                done = true;
            }))
            return run;
        if (!done) return run;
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
