using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Currency;

/// <summary>
/// Shows one currency's part of an item's price: its icon and the amount as authored (the stored constant;
/// a reference in it is not followed). It follows nothing and refreshes only when bound again.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Shows what an item costs in one virtual currency.")]
public class UIPriceDataBind : DataBindBase
{
    public VUKTarget target = new();
    public StringValue currencyName = new();
    public StringValue pathToIcon = new();
    public StringValue pathToText = new();

    [NonSerializedField] public Price? price;
    [NonSerializedField] public Image? icon;
    [NonSerializedField] public Text? text;

    public override void BindData()
    {
        base.BindData();
        if (context is null) return;
        var item = target?.First(context);
        price = item?.GetComponent<Price>();
        if (price is null) return;
        icon = Child(pathToIcon)?.GetComponent<Image>();
        text = Child(pathToText)?.GetComponent<Text>();
        Refresh();
    }

    private GameObject? Child(StringValue? path)
    {
        var at = path?.GetValue(context!);
        return string.IsNullOrEmpty(at) ? null : Transform.Find(at)?.GameObject;
    }

    private void Refresh()
    {
        var entry = price?.GetAmount(context!, currencyName?.GetValue(context!) ?? "");
        if (entry is null) return;
        if (text.Exists()) text!.Value = string.Format(CultureInfo.InvariantCulture, "{0}", entry.amount?.value ?? 0);
        if (!icon.Exists()) return;
        var currency = CurrencyComponents.Wallet()?.GetCurrency(currencyName?.GetValue(context!) ?? "");
        if (currency is not null) icon!.Sprite = currency.symbol?.GetValue(context!);
    }
}
