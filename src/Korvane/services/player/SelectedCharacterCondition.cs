using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Players;

/// <summary>Holds when a character is current; false without a conductor or a player service.</summary>
[VUKCategory("Player")]
[VUKDescription("Holds when a character is selected.")]
public class SelectedCharacterCondition : VUKCondition
{
    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) =>
        Deferred.Succeed(!string.IsNullOrEmpty(PlayerHooks.Service()?.GetCharacterID(null)));
}
