using Korvane.VUK;

namespace Korvane.Players;

/// <summary>Fires ON at every global "OnLoggedIn", and at start when an account is playing; it never fires OFF.</summary>
[VUKCategory("Player")]
[VUKDescription("Fires when an account logs in.")]
public class LogInTrigger : PlayerEventTrigger
{
    protected override string EventName => "OnLoggedIn";

    protected override bool HoldsAtStart(IPlayerService service) => !string.IsNullOrEmpty(service.GetAccountID(null));
}
