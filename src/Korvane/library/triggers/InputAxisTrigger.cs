using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Reads a named axis through <see cref="InputWrapper"/> every frame and fires ON at every change whose new
/// value passes the comparison, also when already ON. It never fires OFF.
/// </summary>
[VUKCategory("VUK/Input")]
[VUKDescription("Fires when a named input axis changes to a value that passes a comparison.")]
public class InputAxisTrigger : VUKTrigger
{
    public StringValue axisName = new();

    /// <summary>None: any change fires.</summary>
    public ComparisonType comparisonType = ComparisonType.None;

    /// <summary>The value compared with; the lower bound for InRange.</summary>
    public FloatValue comparison = new();

    /// <summary>The upper bound for InRange.</summary>
    public FloatValue range = new();

    [NonSerializedField] public VUKContext? cachedContext;

    [NonSerializedField] public float previousAxisValue;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("axisName"));
        results.AddRange(ValidateField("comparison"));
        results.AddRange(ValidateField("range"));
        if (axisName is null || (!axisName.IsReference && string.IsNullOrEmpty(axisName.value)))
            results.Add(ValidationResult.Warning(this, "axisName", "No reference and the value is empty."));
        return results;
    }

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        cachedContext = context;
        previousAxisValue = ReadAxis(context);
        if (checkOnStart) Check();
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        base.StopListening();
        cachedContext = null;
    }

    protected override void Update()
    {
        if (IsListening) Check();
    }

    /// <summary>One read of the axis; a change that passes the comparison fires ON.</summary>
    public void Check()
    {
        var context = cachedContext ?? new VUKContext();
        var v = ReadAxis(context);
        // Equals rather than ==, so that an axis that stays NaN is not a change in every frame.
        if (v.Equals(previousAxisValue)) return;
        if (CheckComparison(v, context)) Fire(true, new List<GameObject>());
        previousAxisValue = v;
    }

    /// <summary>Whether <paramref name="v"/> passes <see cref="comparisonType"/>; the operands are read now.</summary>
    public bool CheckComparison(float v, VUKContext context)
    {
        if (comparisonType == ComparisonType.None) return true;
        var c = comparison?.GetValue(context) ?? 0f;
        return comparisonType switch
        {
            ComparisonType.Equal => v == c,
            ComparisonType.NotEqual => v != c,
            ComparisonType.GreaterThan => c < v,
            ComparisonType.LessThan => v < c,
            ComparisonType.InRange => c <= v && v <= (range?.GetValue(context) ?? 0f),
            ComparisonType.GreaterThanOrEqualTo => v >= c,
            ComparisonType.LessThanOrEqualTo => v <= c,
            _ => false,
        };
    }

    // A name left out of the scene reads no axis at all, rather than asking the engine for a nameless one every frame.
    private float ReadAxis(VUKContext context) =>
        axisName?.GetValue(context) is { } name ? InputWrapper.GetAxis(name) : 0f;
}
