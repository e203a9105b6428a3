using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Whether the game runs on exactly the platform of that code (<see cref="PlatformCodes"/>).</summary>
[VUKCategory("VUK/Environment")]
[VUKDescription("Checks whether the game runs on the given platform.")]
public class PlatformCondition : VUKCondition
{
    public int platform;

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) =>
        Deferred.Succeed(PlatformCodes.Current == platform);
}
