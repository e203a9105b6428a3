using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Players;

/// <summary>Fires ON at every global "OnLoggedIn", and at start when an account is playing; it never fires OFF.</summary>
[VUKCategory("Player")]
[VUKDescription("Fires when an account logs in.")]
public class LogInTrigger : VUKTrigger
{
    [NonSerializedField] public EventSubscription? subscription;

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        var service = PlayerHooks.Service();
        if (service is null) return listening;
        if (checkOnStart && !string.IsNullOrEmpty(service.GetAccountID(null))) Fire(true, new List<GameObject>());
        if (IsListening) subscription = VUKEventManager.SubscribeGlobal("OnLoggedIn", _ => Fire(true, new List<GameObject>()), false);
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        subscription?.Unsubscribe();
        subscription = null;
        base.StopListening();
    }
}
