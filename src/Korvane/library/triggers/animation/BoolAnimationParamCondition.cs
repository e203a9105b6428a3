using Korvane.Engine;
using Korvane.VUK.Extensions;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Counts the target objects whose animator's bool parameter is true. Each object adds one to the total;
/// one without an animator, or whose animator lacks the parameter, is warned about and does not count.
/// </summary>
[VUKCategory("Animation")]
[VUKDescription("Checks a bool parameter of the target animators.")]
public class BoolAnimationParamCondition : VUKCondition
{
    public VUKTarget target = new();
    public StringValue parameterName = new();
    public EvaluationRequirement requirement = EvaluationRequirement.Any;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("parameterName"));
        AnimationParamCondition.AddWarnings(this, results, target, parameterName);
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var name = parameterName?.GetValue(context) ?? "";
        var total = 0;
        var counted = 0;
        (target ?? new VUKTarget()).WithTargets(context, obj =>
        {
            total++;
            var animator = obj.GetComponent<Animator>();
            if (animator is null)
                EngineLog.Warning("No Animator was found on the object.", GameObject);
            else if (!animator.HasParameter(name))
                EngineLog.Warning("The Animator has no parameter that matches parameter name.", obj);
            else if (animator.GetBool(name))
                counted++;
        });
        return Deferred.Succeed(EvaluationUtilities.Evaluate(requirement, counted, total));
    }
}
