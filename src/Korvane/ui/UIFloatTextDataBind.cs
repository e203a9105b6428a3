using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Shows prefix + a float with grouped digits and a fixed number of decimals + postfix in the text on its
/// object. A change of the widget's colour or size writes the number it shows back.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Shows a float value with a fixed number of decimals in the text on this object.")]
public class UIFloatTextDataBind : DataBindBase
{
    /// <summary>The most decimals shown; more would only print digits a float does not have.</summary>
    public const int MaxDecimalPlaces = 99;

    public LocalizedValue prefix = new();
    public FloatValue value = new();
    public LocalizedValue postfix = new();
    public ColorValue textColorValue = new();
    public IntegerValue fontSizeValue = new();
    public IntegerValue decimalPlaces = new();

    [NonSerializedField] public Text? text;
    [NonSerializedField] public UITextEvents? textEvents;

    private EventSubscription? textEventsSubscription;

    protected override void Awake()
    {
        base.Awake();
        text = GetComponent<Text>();
        textEvents = GameObject.GetOrAddComponent<UITextEvents>();
        textEventsSubscription = textEvents.Subscribe(textEvents.EventName, UpdateValues);
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "value", "textColorValue", "fontSizeValue", "decimalPlaces" })
            results.AddRange(ValidateField(field));
        return results;
    }

    public override void BindData()
    {
        base.BindData();
        if (context is null) return;
        var render = false;
        foreach (var piece in new[] { prefix, postfix })
        {
            if (piece is null || !piece.IsReference) continue;
            BoundText.Watch(piece, context, UpdateText, valueSubs);
            render = true;
        }
        if (value is not null && value.IsReference)
        {
            BoundText.Watch(value, context, UpdateText, valueSubs);
            render = true;
        }
        if (render) UpdateText(null);
        BoundText.BindColorAndSize(context, textColorValue, fontSizeValue, text, null, UpdateTextColor, UpdateFontSize, valueSubs);
    }

    public void UpdateText(VUKEvent? e)
    {
        if (context is null) return;
        if (!text.Exists())
        {
            ClearSubs(false);
            return;
        }
        var number = value?.GetValue(context) ?? 0f;
        // The count comes from authored data: kept to what a format can take.
        var places = Math.Clamp(decimalPlaces?.GetValue(context) ?? 0, 0, MaxDecimalPlaces);
        var body = number.ToString("N" + places.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);
        text!.Value = BoundText.Read(prefix, context) + body + BoundText.Read(postfix, context);
    }

    public void UpdateTextColor(VUKEvent e)
    {
        if (e?.data is null || !text.Exists()) return;
        text!.Color = e.data is Color given ? given : Color.White;
    }

    public void UpdateFontSize(VUKEvent e)
    {
        if (text.Exists()) text!.FontSize = CoerceData<int>(e?.data);
    }

    /// <summary>Writes the shown number (without prefix and postfix), colour and size back; a text that is no number is an error.</summary>
    public void UpdateValues(VUKEvent e)
    {
        if (context is null) return;
        var widget = e?.data as Text ?? text;
        if (!widget.Exists()) return;
        var body = BoundText.StripAffixes(widget!.Value, BoundText.Read(prefix, context), BoundText.Read(postfix, context));
        // Shown numbers are grouped, so the groups are read back too.
        if (value is not null && value.IsReference)
            value.SetValue(context, float.Parse(body, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture));
        BoundText.WriteBackColorAndSize(context, widget, textColorValue, fontSizeValue);
    }

    protected override void OnDestroy()
    {
        textEventsSubscription?.Unsubscribe();
        textEventsSubscription = null;
        base.OnDestroy();
    }
}
