using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Currency;

/// <summary>Spends an amount of a virtual currency: in the global wallet for a target of type None, else through each target's own manager.</summary>
[VUKCategory("Currency")]
[VUKDescription("Spends an amount of a virtual currency.")]
public class SpendVirtualCurrencyAction : VUKInstantAction
{
    public VUKTarget target = new() { type = VUKTargetType.Player };
    public StringValue currencyName = new();
    public IntegerValue amount = new();

    public override void DoAction(VUKContext context)
    {
        if (Conductor.instance is null)
        {
            EngineLog.Warning(CurrencyComponents.NoService, GameObject);
            return;
        }
        if (target is not null && target.type != VUKTargetType.None)
        {
            target.WithTargets(context, obj =>
            {
                var manager = obj.GetComponent<VirtualCurrencyManager>();
                if (manager is null)
                {
                    EngineLog.Warning(CurrencyComponents.NoManager, GameObject);
                    return;
                }
            var name = currencyName?.GetValue(context) ?? "";
            var amount = this.amount?.GetValue(context) ?? 0;
                manager.SpendAmount(name, amount);
            });
            return;
        }
        var wallet = CurrencyComponents.WalletOrWarn(this);
        if (wallet is null) return;
        var name = currencyName?.GetValue(context) ?? "";
        var amount = this.amount?.GetValue(context) ?? 0;
        wallet.SpendAmount(name, amount);
    }
}
