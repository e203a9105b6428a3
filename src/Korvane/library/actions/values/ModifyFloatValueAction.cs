using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Writes source (operation) amount into the target. With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.</summary>
[VUKCategory("Values")]
[VUKDescription("Combines a number with an amount (add, subtract, multiply, ...) and stores the result in a variable.")]
public class ModifyFloatValueAction : VUKAction
{
    public FloatValue sourceValue = new();
    public Operator operation = Operator.Add;
    public FloatValue modificationAmount = new();
    public FloatValue targetValue = new();
    public bool revertOnStop;
    [NonSerializedField] public float originalValue;
    [NonSerializedField] public VUKContext? originalContext;

    public override List<ValidationResult> Validate() =>
        ValueActions.AddModifyChecks(base.Validate(), this, targetValue, "sourceValue", "modificationAmount", "targetValue");

    public override bool IsContinuous => revertOnStop;

    public override bool IsInstant => !revertOnStop;

    public override Deferred Run(VUKContext context)
    {
        if (IsRunning) return runDeferred!;
        var run = base.Run(context);
        if (!ValueActions.Work(this, () =>
            {
                originalValue = ValueActions.Read(targetValue, context);
                var a = ValueActions.Read(sourceValue, context);
                var b = ValueActions.Read(modificationAmount, context);
                targetValue?.SetValue(context, ValueArithmetic.Apply(operation, a, b));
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
            ValueActions.Restore(this, targetValue, originalContext, originalValue);
            originalContext = null;
        }
        return base.Stop();
    }
}
