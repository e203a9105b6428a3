using Korvane.VUK;

namespace Korvane.Realms;

/// <summary>Fires ON when the player enters the realm, OFF when the current realm becomes another (or none).</summary>
[VUKCategory("Realms")]
[VUKDescription("Fires when the player enters a realm.")]
public class EnterRealmTrigger : RealmTrigger
{
    private protected override string EventName => RealmService.OnRealmChange;

    // An event without a realm counts as another realm.
    private protected override bool Concerned(IRealmService service, VUKEvent e, string watched) =>
        e.data is Realm realm && realm.realmID == watched;

    private protected override bool HoldsAtStart(IRealmService service, string watched) => service.GetRealmID() == watched;
}
