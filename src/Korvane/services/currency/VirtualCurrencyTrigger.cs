using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Currency;

/// <summary>
/// Fires ON when a balance comparison starts to hold and OFF when it stops, re-checked at each global
/// announcement of the currency (changes of the global wallet and loaded records, not a player's own changes).
/// </summary>
[VUKCategory("Currency")]
[VUKDescription("Fires when a balance of a virtual currency meets a comparison.")]
public class VirtualCurrencyTrigger : VUKTrigger
{
    public VUKTarget target = new() { type = VUKTargetType.None };
    public StringValue currencyName = new();
    public ComparisonType comparisonType = ComparisonType.Equal;
    public IntegerValue checkAmount = new();
    public IntegerValue range = new();

    [NonSerializedField] public EventSubscription? sub;
    [NonSerializedField] public VUKContext? cachedContext;

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        cachedContext = context;
        if (checkOnStart) Check();
        // The name is resolved once: the trigger follows that currency until it stops.
        if (IsListening) sub = VUKEventManager.SubscribeGlobal(currencyName?.GetValue(context) ?? "", _ => Check(), false);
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
        if (cachedContext is null) return;
        var needsConductor = target is null || target.type == VUKTargetType.None;
        var balance = CurrencyComponents.Balance(this, target, currencyName?.GetValue(cachedContext) ?? "", cachedContext, needsConductor);
        if (balance is null) return;
        var holds = ComparisonUtilities.Compare(comparisonType, balance.Value, checkAmount?.GetValue(cachedContext) ?? 0, range?.GetValue(cachedContext) ?? 0);
        if (holds && !triggered) Fire(true, new List<GameObject>());
        else if (!holds && triggered) Fire(false, new List<GameObject>());
    }
}
