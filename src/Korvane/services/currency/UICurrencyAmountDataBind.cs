using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Currency;

/// <summary>Shows prefix + the global wallet's balance of a currency + postfix in the text on its object, again after every change of it.</summary>
[VUKCategory("UI")]
[VUKDescription("Shows a balance of a virtual currency in the text on this object.")]
public class UICurrencyAmountDataBind : DataBindBase
{
    public LocalizedValue prefix = new();
    public StringValue currencyName = new();
    public LocalizedValue postfix = new();
    public ColorValue textColorValue = new();
    public IntegerValue fontSizeValue = new();

    [NonSerializedField] public Text? text;
    [NonSerializedField] public UITextEvents? textEvents;
    [NonSerializedField] public List<ModifyDataBindText> modifyTextActions = new();
    [NonSerializedField] public List<ModifyDataBindColor> modifyColorActions = new();

    protected override void Awake()
    {
        base.Awake();
        text = GetComponent<Text>();
        modifyTextActions = BoundText.ModifiersOf<ModifyDataBindText>(this);
        foreach (var modifier in modifyTextActions) modifier.callback = () => Render(null);
        modifyColorActions = BoundText.ModifiersOf<ModifyDataBindColor>(this);
        textEvents = GameObject.GetOrAddComponent<UITextEvents>();
        textEvents.Subscribe(textEvents.EventName, WriteBack);
    }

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
        valueSubs.Add(VUKEventManager.SubscribeGlobal(currencyName?.GetValue(context) ?? "", Render, false));
        Render(null);
        if (textColorValue is not null && textColorValue.IsReference)
        {
            Watch(textColorValue, ColorChanged);
            if (text.Exists()) text!.Color = Through(textColorValue.GetValue(context), null);
        }
        else if (modifyColorActions.Count > 0 && text.Exists())
        {
            text!.Color = Through(text.Color, null);
        }
        if (fontSizeValue is not null && fontSizeValue.IsReference)
        {
            Watch(fontSizeValue, e => { if (text.Exists()) text!.FontSize = CoerceData<int>(e?.data); });
            if (text.Exists()) text!.FontSize = fontSizeValue.GetValue(context);
        }
    }

    private void Render(VUKEvent? e)
    {
        if (context is null) return;
        if (!text.Exists())
        {
            ClearSubs(false);
            return;
        }
        var wallet = CurrencyComponents.Wallet();
        if (wallet is null) return;
        var body = string.Format(CultureInfo.InvariantCulture, "{0}", wallet.GetAmount(currencyName?.GetValue(context) ?? ""));
        text!.Value = BoundText.Compose(context, BoundText.Read(prefix, context), body, BoundText.Read(postfix, context), modifyTextActions);
    }

    private void ColorChanged(VUKEvent e)
    {
        if (e?.data is null || !text.Exists()) return;
        text!.Color = Through(e.data is Color given ? given : Color.White, ColorChanged);
    }

    private Color Through(Color color, Action<VUKEvent>? callback) =>
        context is null ? color : BoundText.ThroughModifiers(context, color, modifyColorActions, callback);

    private void WriteBack(VUKEvent e)
    {
        if (context is null || (e?.data as Text ?? text) is not { } widget || !widget.Exists()) return;
        BoundText.WriteBackColorAndSize(context, widget, textColorValue, fontSizeValue);
    }

    private void Watch<T>(VUKValue<T> value, Action<VUKEvent>? handler = null) => BoundText.Watch(value, context!, handler ?? Render, valueSubs);
}
