using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Currency;

/// <summary>Whether the items' prices are covered, counted over every target × item pair that has a manager and a price.</summary>
[VUKCategory("Currency")]
[VUKDescription("Checks whether items can be afforded.")]
public class CanAffordCondition : VUKCondition
{
    public VUKTarget target = new() { type = VUKTargetType.None };
    public VUKTarget item = new();
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) => Deferred.Succeed(Test(context) ?? false);

    internal bool? Test(VUKContext context) =>
        CurrencyComponents.Affordable(this, target, item, context) is var (matches, count)
            ? EvaluationUtilities.Evaluate(evaluationRequirement, matches, count)
            : null;
}
