using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Checks an integer parameter of the target objects' animators against a value; None never counts.</summary>
[VUKCategory("Animation")]
[VUKDescription("Checks an integer parameter of the target animators against a value.")]
public class IntegerAnimationParamCondition : AnimationParamCondition
{
    public IntegerValue comparison = new();
    public ComparisonType comparisonType;
    public EvaluationRequirement requirement = EvaluationRequirement.Any;
    public IntegerValue range = new();

    private protected override EvaluationRequirement Requirement => requirement;

    // A parameter the animator lacks reads 0, as the animator answers it.
    private protected override bool Counts(Animator animator, string name, VUKContext context) =>
        AnimationComparison.Compare(comparisonType, animator.GetInteger(name), comparison?.GetValue(context) ?? 0, range?.GetValue(context) ?? 0);
}
