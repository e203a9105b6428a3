using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Fires in every frame while listening, with how many registered animators have an integer parameter that
/// passes the comparison; with the defaults (None, Any) ON in frames in which a value changed, else OFF.
/// </summary>
[VUKCategory("Animation")]
[VUKDescription("Fires every frame with whether the target animators' integer parameter passes a comparison.")]
public class IntegerAnimationParamTrigger : ComparedAnimationParamTrigger<int>
{
    public IntegerValue comparison = new();

    private protected override int Read(Animator animator, string name) => animator.GetInteger(name);

    private protected override bool Counts(int a, int stored, VUKContext context) =>
        comparisonType == ComparisonType.None
            ? a != stored
            : AnimationComparison.Compare(comparisonType, a, comparison?.GetValue(context) ?? 0, range?.GetValue(context) ?? 0);
}
