using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Players;

/// <summary>
/// What the log-in and selection triggers share: without a conductor or a player service they listen and never
/// fire; otherwise they fire ON at start when the service's state already holds (with check-on-start), then at
/// each global event of their name that they accept. They never fire OFF.
/// </summary>
public abstract class PlayerEventTrigger : VUKTrigger
{
    [NonSerializedField] public EventSubscription? subscription;

    /// <summary>The context listening started with; filters are read in it at each event.</summary>
    protected VUKContext? listenContext;

    protected abstract string EventName { get; }

    /// <summary>Whether the service's state fires the trigger at start.</summary>
    protected abstract bool HoldsAtStart(IPlayerService service);

    /// <summary>Whether an event of the name fires the trigger.</summary>
    protected virtual bool Accepts(VUKEvent e) => true;

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        listenContext = context;
        var service = PlayerHooks.Service();
        if (service is null) return listening;
        if (checkOnStart && HoldsAtStart(service)) Fire(true, new List<GameObject>());
        if (IsListening) subscription = VUKEventManager.SubscribeGlobal(EventName, OnEvent, false);
        return listening;
    }

    private void OnEvent(VUKEvent e)
    {
        if (Accepts(e)) Fire(true, new List<GameObject>());
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        subscription?.Unsubscribe();
        subscription = null;
        base.StopListening();
    }
}
