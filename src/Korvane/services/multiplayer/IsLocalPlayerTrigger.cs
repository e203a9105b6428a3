using Korvane.VUK;

namespace Korvane.Multiplayer;

/// <summary>Fires when the targets' entities start or stop being the local player, by <see cref="evaluationRequirement"/>; needs no service.</summary>
[VUKCategory("Multiplayer")]
[VUKDescription("Fires when the target objects start or stop being the local player.")]
public class IsLocalPlayerTrigger : MultiplayerPollingTrigger
{
    public VUKTarget target = new();
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    protected override bool NeedsService => false;

    protected override bool Test(VUKContext context)
    {
        var (matches, count) = MultiplayerHooks.CountLocalPlayers(target, context);
        return EvaluationUtilities.Evaluate(evaluationRequirement, matches, count);
    }
}
