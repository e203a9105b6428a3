/*
 * Compares the realm service's current identifier with the configured one and returns an already
 * resolved answer, leaving newTargets untouched.
 */
using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Realms;

/// <summary>Whether the current realm has the given identifier; false without a realm service.</summary>
[VUKCategory("Realms")]
[VUKDescription("Checks whether the player is in a realm.")]
public class InRealmCondition : VUKCondition
{
    public StringValue realmID = new();

    public override List<ValidationResult> Validate() => AreaAndRealmChecks.Validate(this, base.Validate(), realmID, "realmID");

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var service = Conductor.instance?.GetLocalServiceByInterface<IRealmService>();
        // With no current realm the service answers with empty text, so an identifier that
        // evaluates to empty matches then.
        return Deferred.Succeed(service is not null && service.GetRealmID() == (realmID?.GetValue(context) ?? ""));
    }
}
