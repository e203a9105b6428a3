/*
 * Keeps a text in step with the global wallet. Binding subscribes one render method to the prefix,
 * the postfix, the currency name and the event named after the currency id, then draws once. Each
 * render reads its parts afresh and ignores the event that triggered it. Without a context,
 * checked after the base class has bound, nothing is subscribed or drawn.
 */
using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Currency;

/// <summary>Shows prefix + the global wallet's balance of a currency + postfix in the text on its object, again after every change of it.</summary>
[VUKCategory("UI")]
[VUKDescription("Shows a balance of a virtual currency in the text on this object.")]
public class UICurrencyAmountDataBind : ModifiableTextDataBind
{
    public LocalizedValue prefix = new();
    public StringValue currencyName = new();
    public LocalizedValue postfix = new();
    public ColorValue textColorValue = new();
    public IntegerValue fontSizeValue = new();

    [NonSerializedField] public List<ModifyDataBindText> modifyTextActions = new();

    private protected override ColorValue? TextColorValue => textColorValue;
    private protected override IntegerValue? FontSizeValue => fontSizeValue;

    protected override void Awake()
    {
        base.Awake();
        modifyTextActions = TextModifiers(() => Render(null));
    }

    protected override void WriteBack(VUKEvent e) => WriteBackColorAndSize(e);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "currencyName", "textColorValue", "fontSizeValue" })
            results.AddRange(ValidateField(field));
        return results;
    }

    public override void BindData()
    {
        base.BindData();
        if (context is null) return;
        if (BoundText.Shows(prefix)) Watch(prefix);
        if (BoundText.Shows(postfix)) Watch(postfix);
        Watch(currencyName);
        // A change in the wallet and the loading of a stored record both fire a global event named
        // by the currency id, so either one redraws the text.
        valueSubs.Add(VUKEventManager.SubscribeGlobal(currencyName?.GetValue(context) ?? "", Render, false));
        Render(null);
        BindColorAndSize(modifyAuthoredColor: true);
    }

    private void Render(VUKEvent? e)
    {
        if (context is null || !KeepsText()) return;
        var wallet = CurrencyComponents.Wallet();
        if (wallet is null) return;
        // Read from the wallet, because the triggering event may concern the prefix or the name
        // instead. A balance of 1500 gives "1500", without group separators.
        var body = string.Format(CultureInfo.InvariantCulture, "{0}", wallet.GetAmount(currencyName?.GetValue(context) ?? ""));
        text!.Value = BoundText.Compose(context, BoundText.Read(prefix, context), body, BoundText.Read(postfix, context), modifyTextActions);
    }

    private void Watch<T>(VUKValue<T> value) => BoundText.Watch(value, context!, Render, valueSubs);
}
