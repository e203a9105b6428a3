/*
 * Looks for a slider among the targets and compares its value with compareValue. The answer is a
 * Deferred that succeeds with true or false, or fails when no target has a slider.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Compares the value of the slider on the last target that has one. InRange holds when the difference is
/// strictly below the range; None never holds.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Compares the value of the target's slider.")]
public class UISliderCondition : VUKCondition
{
    public VUKTarget target = new();
    public ComparisonType comparison;
    public FloatValue compareValue = new();
    public FloatValue rangeValue = new();

    public override List<ValidationResult> Validate() =>
        UIConditions.Validate(this, base.Validate(), target, "target", "compareValue", "rangeValue");

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        Slider? slider = null;
        // Later finds replace earlier ones and objects without a slider are passed over: with
        // sliders on the first two of three targets, the second one's is used.
        foreach (var obj in target?.GetTargets(context) ?? new List<GameObject>())
            if (obj.GetComponent<Slider>() is { } found) slider = found;
        if (slider is null) return Deferred.Fail(new InvalidOperationException("No slider in targets"));
        var v = slider.Value;
        var c = compareValue?.GetValue(context) ?? 0f;
        var r = rangeValue?.GetValue(context) ?? 0f;
        // Equal and NotEqual compare the floats exactly, without tolerance. For InRange, a value
        // of 0.5 against 0.25 differs by 0.25, so it holds with a range of 0.3 but not with 0.25;
        // a range of 0 cannot hold.
        var holds = comparison switch
        {
            ComparisonType.Equal => v == c,
            ComparisonType.NotEqual => v != c,
            ComparisonType.GreaterThan => v > c,
            ComparisonType.LessThan => v < c,
            ComparisonType.InRange => Math.Abs((double)v - c) < r,
            ComparisonType.GreaterThanOrEqualTo => v >= c,
            ComparisonType.LessThanOrEqualTo => v <= c,
            _ => false,
        };
        return Deferred.Succeed(holds);
    }
}
