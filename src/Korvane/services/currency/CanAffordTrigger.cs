using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Currency;

/// <summary>Fires ON when the items become affordable and OFF when they stop being so, re-checked at each global "CurrencyChanged".</summary>
[VUKCategory("Currency")]
[VUKDescription("Fires when items become affordable or stop being so.")]
public class CanAffordTrigger : VUKTrigger
{
    public VUKTarget target = new() { type = VUKTargetType.None };
    public VUKTarget item = new();
    public EvaluationRequirement evaluationRequirement = EvaluationRequirement.Any;

    [NonSerializedField] public EventSubscription? sub;
    [NonSerializedField] public VUKContext? cachedContext;

    public override Deferred StartListening(VUKContext context, TriggerCallback? callback)
    {
        var wasListening = IsListening;
        var listening = base.StartListening(context, callback);
        if (wasListening) return listening;
        cachedContext = context;
        if (checkOnStart) Check();
        if (IsListening) sub = VUKEventManager.SubscribeGlobal(VirtualCurrencyService.CHANGED_EVENT_NAME, _ => Check(), false);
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
        if (CurrencyComponents.Affordable(this, target, item, cachedContext) is not var (matches, count)) return;
        var holds = EvaluationUtilities.Evaluate(evaluationRequirement, matches, count);
        if (holds && !triggered) Fire(true, new List<GameObject>());
        else if (!holds && triggered) Fire(false, new List<GameObject>());
    }
}
