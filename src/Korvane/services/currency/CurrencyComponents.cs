using Korvane.Engine;
using Korvane.VUK;

namespace Korvane.Currency;

/// <summary>What the currency actions, conditions, triggers, value and widgets share: finding the wallet, and their two warnings.</summary>
internal static class CurrencyComponents
{
    public const string NoService = "Using Virtual Currency requires a Virtual Currency Service!";
    public const string NoManager = "Using Virtual Currency requires a Virtual Currency Manager in the Player.";

    /// <summary>The global wallet, or none without a conductor or a currency service.</summary>
    public static IVirtualCurrencyService? Wallet() => Conductor.instance?.GetLocalServiceByInterface<IVirtualCurrencyService>();

    /// <summary>The global wallet, or none with the service warning.</summary>
    public static IVirtualCurrencyService? WalletOrWarn(Component component)
    {
        var wallet = Wallet();
        if (wallet is null) EngineLog.Warning(NoService, component.GameObject);
        return wallet;
    }

    /// <summary>
    /// The target's balance test: the last target with a manager decides (0 when none has one), or the global
    /// wallet for a target of type None. None when the test cannot be made (the service warning is logged).
    /// </summary>
    public static int? Balance(Component component, VUKTarget? target, string name, VUKContext context, bool needsConductor)
    {
        if (needsConductor && Conductor.instance is null)
        {
            EngineLog.Warning(NoService, component.GameObject);
            return null;
        }
        if (target is not null && target.type != VUKTargetType.None)
        {
            var amount = 0;
            target.WithTargets(context, obj =>
            {
                var manager = obj.GetComponent<VirtualCurrencyManager>();
                if (manager is not null) amount = manager.GetAmount(name);
            });
            return amount;
        }
        return WalletOrWarn(component)?.GetAmount(name);
    }

    /// <summary>(matches, counted) over the target × item pairs that can be judged; none when the test cannot be made.</summary>
    public static (int matches, int count)? Affordable(Component component, VUKTarget? target, VUKTarget? item, VUKContext context)
    {
        if (Conductor.instance is null)
        {
            EngineLog.Warning(NoService, component.GameObject);
            return null;
        }
        int matches = 0, count = 0;
        void Judge(GameObject? player)
        {
            item?.WithTargets(context, thing =>
            {
                var price = thing.GetComponent<Price>();
                if (price is null) return;
                count++;
                if (price.HasEnough(context, player)) matches++;
            });
        }
        if (target is not null && target.type != VUKTargetType.None)
        {
            target.WithTargets(context, obj =>
            {
                if (obj.GetComponent<VirtualCurrencyManager>() is not null) Judge(obj);
            });
            return (matches, count);
        }
        if (WalletOrWarn(component) is null) return null;
        Judge(null);
        return (matches, count);
    }
}
