using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Checks a float parameter of the target objects' animators against a value; None never counts.</summary>
[VUKCategory("Animation")]
[VUKDescription("Checks a float parameter of the target animators against a value.")]
public class FloatAnimationParamCondition : AnimationParamCondition
{
    public FloatValue comparison = new();
    public ComparisonType comparisonType;
    public EvaluationRequirement requirement = EvaluationRequirement.Any;
    public FloatValue range = new();

    private protected override EvaluationRequirement Requirement => requirement;

    // A parameter the animator lacks reads 0, as the animator answers it.
    private protected override bool Counts(Animator animator, string name, VUKContext context) =>
        AnimationComparison.Compare(comparisonType, animator.GetFloat(name), comparison?.GetValue(context) ?? 0f, range?.GetValue(context) ?? 0f);
}
