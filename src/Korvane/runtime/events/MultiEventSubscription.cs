namespace Korvane.VUK;

/// <summary>Several subscriptions, possibly on different buses, behind one handle.</summary>
public class MultiEventSubscription : EventSubscription
{
    public List<EventSubscription> events = new();

    public void AddEvent(EventSubscription evt) => events.Add(evt);

    public override void Unsubscribe()
    {
        foreach (var evt in events.ToArray()) evt.Unsubscribe();
        events.Clear();
    }
}
