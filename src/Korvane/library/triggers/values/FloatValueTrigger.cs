using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires ON when a number starts to compare with another as chosen, and OFF when it stops; it re-checks
/// whenever one of its operands announces a change.
/// </summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Fires when a number starts or stops comparing with another as chosen.")]
public class FloatValueTrigger : OperandComparisonTrigger
{
    public FloatValue target = new(VUKTargetType.Owner);
    public ComparisonType comparisonType;
    public FloatValue comparison = new();
    public FloatValue range = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("comparison"));
        results.AddRange(ValidateField("range"));
        return results;
    }

    protected override IEnumerable<IVUKValue?> Operands() => new IVUKValue?[] { target, comparison, range };

    public override bool Check(VUKContext context)
    {
        var a = target?.GetValue(context) ?? 0f;
        var b = comparison?.GetValue(context) ?? 0f;
        var held = ValueComparison.ByDifference(comparisonType, a, b, () => range?.GetValue(context) ?? 0f, this);
        if (held) ValueComparison.AddReferenceTargets(target?.referenceTarget, context, newTargets);
        return held;
    }
}
