using Korvane.Engine;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Currency;

/// <summary>Sets every balance of virtual currency to 0: in the global wallet for a target of type None, else through each target's own manager.</summary>
[VUKCategory("Currency")]
[VUKDescription("Sets every balance of virtual currency to 0.")]
public class ResetCurrencyAction : VUKInstantAction
{
    public VUKTarget target = new() { type = VUKTargetType.Player };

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
                manager.ResetCurrency();
            });
            return;
        }
        var wallet = CurrencyComponents.WalletOrWarn(this);
        if (wallet is null) return;
        wallet.ResetCurrency();
    }
}
