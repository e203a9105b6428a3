using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires ON when a whole number starts to compare with another as chosen, and OFF when it stops; it re-checks
/// whenever one of its operands announces a change.
/// </summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Fires when a whole number starts or stops comparing with another as chosen.")]
public class IntegerValueTrigger : OperandComparisonTrigger
{
    public IntegerValue target = new(VUKTargetType.Owner);
    public ComparisonType comparisonType;
    public IntegerValue comparison = new();
    public IntegerValue range = new();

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
        var a = target?.GetValue(context) ?? 0;
        var b = comparison?.GetValue(context) ?? 0;
        var r = range?.GetValue(context) ?? 0;
        var held = ComparisonUtilities.Compare(comparisonType, a, b, r);
        if (held) ValueComparison.AddReferenceTargets(target?.referenceTarget, context, newTargets);
        return held;
    }
}
