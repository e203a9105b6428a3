using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Multiplayer;

/// <summary>
/// Whether the targets that carry an entity are the local player, by <see cref="evaluationRequirement"/> over
/// (local ones, targets with an entity); targets without an entity are not counted. The local ones become new
/// targets (the others, when negated).
/// </summary>
[VUKCategory("Multiplayer")]
[VUKDescription("Checks whether the target objects are the local player.")]
public class IsLocalPlayerCondition : VUKCondition
{
    public VUKTarget target = new();
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var negated = negate is not null && negate.GetValue(context);
        var (matches, count) = MultiplayerHooks.CountLocalPlayers(target, context, (obj, local) =>
        {
            if (local != negated) newTargets?.Add(obj);
        });
        return Deferred.Succeed(EvaluationUtilities.Evaluate(evaluationRequirement, matches, count));
    }
}
