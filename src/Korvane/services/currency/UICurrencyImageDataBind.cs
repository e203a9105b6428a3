/*
 * Puts the symbol of a named currency into the image on the same object, and ties the image's
 * colour to a value when that value is a reference. Awake finds the image and hooks the
 * write-back; binding subscribes to the name and the colour, then applies both once. Colour runs
 * both ways, the icon only from currency to image.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Currency;

/// <summary>Shows a currency's icon in the image on its object.</summary>
[VUKCategory("UI")]
[VUKDescription("Shows the icon of a virtual currency in the image on this object.")]
public class UICurrencyImageDataBind : DataBindBase
{
    public StringValue currencyName = new();
    public ColorValue imageColorValue = new();

    [NonSerializedField] public Image? image;
    [NonSerializedField] public UIImageEvents? imageEvents;

    protected override void Awake()
    {
        base.Awake();
        image = GetComponent<Image>();
        imageEvents = GameObject.GetOrAddComponent<UIImageEvents>();
        imageEvents.Subscribe(imageEvents.EventName, WriteBack);
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("currencyName"));
        results.AddRange(ValidateField("imageColorValue"));
        return results;
    }

    public override void BindData()
    {
        base.BindData();
        if (context is null) return;
        var watched = currencyName?.Subscribe(context, _ => UpdateIcon(), false);
        if (watched is not null) valueSubs.Add(watched);
        UpdateIcon();
        // A constant colour is not applied: the image then keeps the colour it already has.
        if (imageColorValue is not null && imageColorValue.IsReference)
        {
            var colour = imageColorValue.Subscribe(context, e => { if (image.Exists() && e?.data is Color c) image!.Color = c; }, false);
            if (colour is not null) valueSubs.Add(colour);
            if (image.Exists()) image!.Color = imageColorValue.GetValue(context);
        }
    }

    private void UpdateIcon()
    {
        if (context is null || !image.Exists()) return;
        var currency = CurrencyComponents.Wallet()?.GetCurrency(currencyName?.GetValue(context) ?? "");
        // An unknown name or a missing wallet leaves the previous sprite in place.
        if (currency is null) return;
        image!.Sprite = currency.symbol?.GetValue(context);
    }

    private void WriteBack(VUKEvent e)
    {
        // The image carried by the event takes precedence; the bound one serves when the data is
        // absent or of another type.
        if (context is null || (e?.data as Image ?? image) is not { } widget || !widget.Exists()) return;
        if (imageColorValue is not null && imageColorValue.IsReference) imageColorValue.SetValue(context, widget.Color);
    }
}
