namespace Korvane.VUK;

/// <summary>Stands for a subscription that its maker completes later, once it has been able to subscribe.</summary>
public class DelayedEventSubscription : EventSubscription
{
    public EventSubscription? subscription;

    /// <summary>Set once the holder has unsubscribed; a maker still retrying gives up then.</summary>
    public bool Unsubscribed { get; private set; }

    public override void Unsubscribe()
    {
        Unsubscribed = true;
        // The field stays: an unsubscribe before the maker filled it in does not stop the maker's retries.
        subscription?.Unsubscribe();
    }
}
