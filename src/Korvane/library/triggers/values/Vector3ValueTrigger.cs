using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires ON when a vector starts to compare with another as chosen, and OFF when it stops; it re-checks
/// whenever one of its operands announces a change.
/// </summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Fires when a vector starts or stops comparing with another as chosen.")]
public class Vector3ValueTrigger : OperandComparisonTrigger
{
    public Vector3Value target = new(VUKTargetType.Owner);
    public Vector3Value comparison = new();
    public VectorComparisonType comparisonType;
    public ComparisonType scalarComparison;
    public FloatValue scalar = new();
    public FloatValue range = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("comparison"));
        results.AddRange(ValidateField("scalar"));
        results.AddRange(ValidateField("range"));
        if (ValueComparison.IsConstant(range) && range.value < 0f)
            results.Add(ValidationResult.Error(this, "range", "Range must be greater than 0."));
        return results;
    }

    protected override IEnumerable<IVUKValue?> Operands() => new IVUKValue?[] { target, comparison, range, scalar };

    public override bool Check(VUKContext context)
    {
        // Nothing is added to the new targets: this trigger always fires with an empty list.
        var t = target?.GetValue(context) ?? Vector3.Zero;
        var c = comparison?.GetValue(context) ?? Vector3.Zero;
        return ValueComparison.Vectors(comparisonType, t, c, scalarComparison,
            () => scalar?.GetValue(context) ?? 0f, () => range?.GetValue(context) ?? 0f, this);
    }
}
