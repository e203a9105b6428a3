using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Multiplayer;

/// <summary>Whether this peer is the multiplayer server; false (with an error) without a service.</summary>
[VUKCategory("Multiplayer")]
[VUKDescription("Checks whether this game is the multiplayer server.")]
public class IsServerCondition : VUKCondition
{
    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) =>
        Deferred.Succeed(MultiplayerHooks.Service(this)?.IsServer ?? false);
}
