using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires in every frame while listening, with how many registered animators have a float parameter that
/// passes the comparison; with the defaults (None, Any) ON in frames in which a value changed, else OFF.
/// </summary>
[VUKCategory("Animation")]
[VUKDescription("Fires every frame with whether the target animators' float parameter passes a comparison.")]
public class FloatAnimationParamTrigger : ComparedAnimationParamTrigger<float>
{
    public FloatValue comparison = new();

    private protected override float Read(Animator animator, string name) => animator.GetFloat(name);

    // Equals, so that a parameter that stays NaN is not a change in every frame.
    private protected override bool Counts(float a, float stored, VUKContext context) =>
        comparisonType == ComparisonType.None
            ? !a.Equals(stored)
            : AnimationComparison.Compare(comparisonType, a, comparison?.GetValue(context) ?? 0f, range?.GetValue(context) ?? 0);
}
