using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Writes the source colour combined with an amount colour or a percentage into the target. With <see cref="revertOnStop"/> it stays running and writes the old value back when stopped.</summary>
[VUKCategory("Values")]
[VUKDescription("Combines a colour with another colour or a percentage (add, average, invert, darken, ...) and stores the result in a variable.")]
public class ModifyColorValueAction : VUKAction
{
    public ColorValue sourceValue = new();
    public ColorOperator operation = ColorOperator.Add;
    public ColorValue modificationAmount = new();
    public FloatValue modificationPercentage = new();
    public ColorValue targetValue = new();
    public bool revertOnStop;
    [NonSerializedField] public Color originalValue;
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
                var s = ValueActions.Read(sourceValue, context);
                var m = ValueActions.Read(modificationAmount, context);
                // Only the operations that use the percentage read it, so a reference is not resolved for nothing.
                var p = ColorArithmetic.UsesPercentage(operation) ? ValueActions.Read(modificationPercentage, context) : 0f;
                targetValue?.SetValue(context, ColorArithmetic.Apply(operation, s, m, p));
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
