using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Stores a number drawn from [min, max], both ends included. With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.</summary>
[VUKCategory("Random")]
[VUKDescription("Stores a random number between a minimum and a maximum, both included, in a variable.")]
public class SetRandomFloatAction : VUKAction
{
    public FloatValue targetValue = new(VUKTargetType.Owner);
    public FloatValue minValue = new();
    public FloatValue maxValue = new(1f);
    public bool revertOnStop;
    [NonSerializedField] public VUKContext? originalContext;
    [NonSerializedField] public float originalValue;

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
