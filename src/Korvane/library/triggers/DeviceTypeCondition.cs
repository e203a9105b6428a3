using Korvane.Engine;

namespace Korvane.VUK;

/// <summary>Whether the game runs on a device of the given class.</summary>
[VUKCategory("VUK/Environment")]
[VUKDescription("Checks whether the game runs on a device of the given class.")]
public class DeviceTypeCondition : VUKCondition
{
    public DeviceType deviceType;

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets) =>
        Deferred.Succeed(PlatformCodes.BelongsTo(PlatformCodes.Current, deviceType));
}
