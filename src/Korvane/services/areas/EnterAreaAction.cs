using System.Collections;
using Korvane.Realms;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Areas;

/// <summary>
/// Moves the player into an area at a door and ends when the change is done. The realm is this action's
/// <see cref="realmID"/> when it is a reference or a non-empty constant, else the current realm.
/// </summary>
[VUKCategory("Areas")]
[VUKDescription("Moves the player into an area, at a door.")]
public class EnterAreaAction : VUKYieldAction
{
    public StringValue areaID = new();
    public StringValue realmID = new();
    public StringValue doorName = new(AreaService.DefaultDoor);

    public override List<ValidationResult> Validate()
    {
        var results = AreaAndRealmChecks.Validate(this, base.Validate(), areaID, "areaID");
        results.AddRange(ValidateField("realmID"));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        var host = Conductor.instance;
        var areas = host?.GetLocalServiceByInterface<IAreaService>();
        if (areas is null) yield break;
        var realm = realmID is not null && (realmID.IsReference || !string.IsNullOrEmpty(realmID.value))
            ? realmID.GetValue(context) ?? ""
            : host!.GetLocalServiceByInterface<IRealmService>()?.GetRealmID() ?? "";
        yield return areas.EnterArea(realm, areaID?.GetValue(context) ?? "", doorName?.GetValue(context) ?? "");
    }
}
