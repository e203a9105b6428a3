using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Currency;

/// <summary>
/// Base of the currency triggers: they check once at start (with <see cref="VUKTrigger.checkOnStart"/>),
/// then at every global event of one name, and fire only when the test turns. A test that cannot be made
/// fires nothing.
/// </summary>
public abstract class CurrencyCheckTrigger : VUKTrigger
{
    [NonSerializedField] public EventSubscription? sub;
    [NonSerializedField] public VUKContext? cachedContext;

    /// <summary>The global event that re-checks, resolved once when listening starts.</summary>
    protected abstract string EventName(VUKContext context);

    /// <summary>The test, or none when it cannot be made.</summary>
    protected abstract bool? Test(VUKContext context);

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        cachedContext = context;
        if (checkOnStart) Check();
        if (IsListening) sub = VUKEventManager.SubscribeGlobal(EventName(context), _ => Check(), false);
        return listening;
    }

    public override void StopListening()
    {
        if (!IsListening) return;
        sub?.Unsubscribe();
        sub = null;
        base.StopListening();
    }

    private void Check()
    {
        if (cachedContext is null || Test(cachedContext) is not { } holds) return;
        if (holds && !triggered) Fire(true, new List<GameObject>());
        else if (!holds && triggered) Fire(false, new List<GameObject>());
    }
}
