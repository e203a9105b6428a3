using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Counts the clips named <see cref="stateName"/> playing on the base layer of the animators on the targets
/// and below them. All holds when the matches equal the animators, so a blend can spoil it.
/// </summary>
[VUKCategory("Animation")]
[VUKDescription("Checks whether the target animators play the clip of the given name.")]
public class AnimationStateCondition : VUKCondition
{
    public VUKTarget target = new();
    public EvaluationRequirement requirement = EvaluationRequirement.Any;
    public StringValue stateName = new();

    private readonly List<AnimatorClipInfo> clips = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("stateName"));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", AnimationMessages.ConditionNoTarget));
        if (stateName is not null && !stateName.IsReference && string.IsNullOrEmpty(stateName.value))
            results.Add(ValidationResult.Warning(this, "stateName", "State name is blank, the condition will not work."));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var (animators, matches) = AnimationStateCount.Count(target, context, () => stateName?.GetValue(context) ?? "", clips);
        return Deferred.Succeed(EvaluationUtilities.Evaluate(requirement, matches, animators));
    }
}
