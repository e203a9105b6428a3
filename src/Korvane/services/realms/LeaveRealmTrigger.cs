using Korvane.VUK;

namespace Korvane.Realms;

/// <summary>Fires ON when the player is about to leave the realm, OFF when it is about to leave another one.</summary>
[VUKCategory("Realms")]
[VUKDescription("Fires when the player leaves a realm.")]
public class LeaveRealmTrigger : RealmTrigger
{
    private protected override string EventName => RealmService.BeforeRealmChange;

    // Before the change the service still answers with the realm being left.
    private protected override bool Concerned(IRealmService service, VUKEvent e, string watched) => service.GetRealmID() == watched;

    private protected override bool HoldsAtStart(IRealmService service, string watched) => service.GetRealmID() != watched;
}
