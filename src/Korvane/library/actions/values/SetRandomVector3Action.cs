using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Stores a vector whose axes are drawn from their closed ranges, x first, then y, then z, so a seeded sequence always gives each axis the same numbers. With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.</summary>
[VUKCategory("Random")]
[VUKDescription("Stores a random vector, each axis between its minimum and maximum, both included, in a variable.")]
public class SetRandomVector3Action : VUKAction
{
    public Vector3Value targetValue = new(VUKTargetType.Owner);
    public Vector3Value minValue = new();
    public Vector3Value maxValue = new(Vector3.One);
    public bool revertOnStop;
    [NonSerializedField] public VUKContext? originalContext;
    [NonSerializedField] public Vector3 originalValue;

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
                var x = EngineRandom.Range(min.X, max.X);
                var y = EngineRandom.Range(min.Y, max.Y);
                var z = EngineRandom.Range(min.Z, max.Z);
                targetValue?.SetValue(context, new Vector3(x, y, z));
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
