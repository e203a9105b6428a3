/*
 * Resolves the configured identifier in the given context at each check, compares it with the area
 * service's current one and answers at once, whatever the targets.
 */
using Korvane.Engine;
using Korvane.Realms;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Areas;

/// <summary>Whether the current area has the given identifier; false without an area service.</summary>
[VUKCategory("Areas")]
[VUKDescription("Checks whether the player is in an area.")]
public class InAreaCondition : VUKCondition
{
    public StringValue areaID = new();

    public override List<ValidationResult> Validate() => AreaAndRealmChecks.Validate(this, base.Validate(), areaID, "areaID");

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var service = Conductor.instance?.GetLocalServiceByInterface<IAreaService>();
        // A null identifier counts as empty, which matches GetAreaID while there is no current
        // area.
        return Deferred.Succeed(service is not null && service.GetAreaID() == (areaID?.GetValue(context) ?? ""));
    }
}
