using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// The float and integer parameter conditions: each target object adds one to the total; one without an
/// animator is logged (information) and does not count; the others count when their parameter passes the
/// comparison. All compares with the whole total, so an object without an animator spoils it; a requirement
/// the condition does not know answers true.
/// </summary>
public abstract class AnimationParamCondition : VUKCondition
{
    public VUKTarget target = new();
    public StringValue parameterName = new();

    private protected abstract bool Counts(Animator animator, string name, VUKContext context);

    private protected abstract EvaluationRequirement Requirement { get; }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("parameterName"));
        results.AddRange(ValidateField("comparison"));
        results.AddRange(ValidateField("range"));
        AddWarnings(this, results, target, parameterName);
        return results;
    }

    internal static void AddWarnings(VUKCondition condition, List<ValidationResult> results, VUKTarget? target, StringValue? parameterName)
    {
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(condition, "target", AnimationMessages.ConditionNoTarget));
        if (parameterName is not null && !parameterName.IsReference && string.IsNullOrEmpty(parameterName.value))
            results.Add(ValidationResult.Warning(condition, "parameterName", AnimationMessages.ConditionBlankParameter));
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var total = 0;
        var counted = 0;
        (target ?? new VUKTarget()).WithTargets(context, obj =>
        {
            total++;
            var animator = obj.GetComponent<Animator>();
            if (animator is null)
            {
                EngineLog.Info(AnimationMessages.NoAnimatorAttached, obj);
                return;
            }
            if (Counts(animator, parameterName?.GetValue(context) ?? "", context)) counted++;
        });
        // Unlike the other animation conditions, a requirement this one does not know holds.
        return Deferred.Succeed(!Enum.IsDefined(Requirement) || EvaluationUtilities.Evaluate(Requirement, counted, total));
    }
}
