using Korvane.VUK;

namespace Korvane.VUK.Values;

/// <summary>
/// The handle of one subscriber of a member-bound typed value. All subscribers share the value's single
/// subscription on the binding manager; unsubscribing only takes this subscriber's callback off the value.
/// </summary>
public class BindingEventSubscription<T> : EventSubscription
{
    /// <summary>The bound typed value; none once unsubscribed.</summary>
    private VUKValue<T>? value;

    public BindingEventSubscription(Action<VUKEvent>? cb, bool one, string? eName, VUKValue<T> mgr)
        : base(cb, one, eName, null)
    {
        value = mgr;
    }

    public override void Unsubscribe()
    {
        value?.RemoveBindingCallback(callback);
        value = null;
        callback = null;
    }
}
