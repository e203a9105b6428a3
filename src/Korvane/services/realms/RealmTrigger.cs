using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Realms;

/// <summary>What the enter and leave realm triggers share: the watched realm. They restart on area changes.</summary>
public abstract class RealmTrigger : PlaceChangeTrigger<IRealmService>
{
    public StringValue realmID = new();

    private protected override StringValue? Watched => realmID;

    public override List<ValidationResult> Validate() => AreaAndRealmChecks.Validate(this, base.Validate(), realmID, "realmID");
}
