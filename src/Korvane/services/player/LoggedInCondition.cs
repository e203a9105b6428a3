using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Players;

/// <summary>Holds when an account is playing; false without a conductor or a player service.</summary>
[VUKCategory("Player")]
[VUKDescription("Holds when an account is logged in.")]
public class LoggedInCondition : VUKCondition
{
    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) =>
        Deferred.Succeed(!string.IsNullOrEmpty(PlayerHooks.Service()?.GetAccountID(null)));
}
