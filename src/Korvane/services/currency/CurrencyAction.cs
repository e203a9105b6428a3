using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Currency;

/// <summary>
/// Base of the currency actions: without a conductor they warn and do nothing; for a target of type None
/// they use the global wallet, otherwise each target's own manager, warning for a target that has none.
/// </summary>
public abstract class CurrencyAction : VUKInstantAction
{
    public VUKTarget target;

    protected CurrencyAction(VUKTargetType defaultTarget)
    {
        target = new VUKTarget { type = defaultTarget };
    }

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
                if (manager is null) EngineLog.Warning(CurrencyComponents.NoManager, GameObject);
                else OnManager(manager, context);
            });
            return;
        }
        var wallet = CurrencyComponents.WalletOrWarn(this);
        if (wallet is not null) OnWallet(wallet, context);
    }

    /// <summary>The change on the global wallet; its answer is not used.</summary>
    protected abstract void OnWallet(IVirtualCurrencyService wallet, VUKContext context);

    protected abstract void OnManager(VirtualCurrencyManager manager, VUKContext context);
}
