using Korvane.Realms;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Areas;

/// <summary>
/// What the enter and leave area triggers share: the watched area, where an empty identifier fires ON at
/// every event. They keep listening across area changes, so their last state survives them.
/// </summary>
public abstract class AreaTrigger : PlaceChangeTrigger<IAreaService>
{
    public StringValue areaID = new();

    public override bool ReloadOnAreaChange => false;

    private protected override StringValue? Watched => areaID;

    private protected override bool EmptyFiresAlways => true;

    public override List<ValidationResult> Validate() => AreaAndRealmChecks.Validate(this, base.Validate(), areaID, "areaID");
}
