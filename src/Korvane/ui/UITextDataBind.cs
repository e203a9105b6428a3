using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Shows prefix + text + postfix in the text on its object, passed through the text modifiers beside it, and
/// binds the text's colour and font size. When the widget's colour or size changes, the text without prefix
/// and postfix, the colour and the size are written back into those values that are references.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Shows a text value, between a prefix and a postfix, in the text on this object.")]
public class UITextDataBind : DataBindBase
{
    public LocalizedValue prefix = new();
    public LocalizedValue textValue = new();
    public LocalizedValue postfix = new();
    public ColorValue textColorValue = new();
    public IntegerValue fontSizeValue = new();

    [NonSerializedField] public Text? text;
    [NonSerializedField] public UITextEvents? textEvents;
    [NonSerializedField] public List<ModifyDataBindText> modifyTextActions = new();
    [NonSerializedField] public List<ModifyDataBindColor> modifyColorActions = new();

    private EventSubscription? textEventsSubscription;

    protected override void Awake()
    {
        base.Awake();
        text = GetComponent<Text>();
        modifyTextActions = BoundText.ModifiersOf<ModifyDataBindText>(this);
        foreach (var modifier in modifyTextActions) modifier.callback = () => UpdateText(null);
        modifyColorActions = BoundText.ModifiersOf<ModifyDataBindColor>(this);
        textEvents = GameObject.GetOrAddComponent<UITextEvents>();
        textEventsSubscription = textEvents.Subscribe(textEvents.EventName, UpdateValues);
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "textValue", "prefix", "postfix", "textColorValue", "fontSizeValue" })
            results.AddRange(ValidateField(field));
        return results;
    }

    public override void BindData()
    {
        base.BindData();
        if (context is null) return;
        var render = false;
        if (BoundText.Shows(prefix))
        {
            BoundText.Watch(prefix, context, UpdateText, valueSubs);
            render = true;
        }
        if (BoundText.Shows(postfix))
        {
            BoundText.Watch(postfix, context, UpdateText, valueSubs);
            render = true;
        }
        if (BoundText.Shows(textValue))
        {
            BoundText.Watch(textValue, context, UpdateText, valueSubs);
            render = true;
        }
        if (render) UpdateText(null);
        if (textColorValue is not null && textColorValue.IsReference)
        {
            BoundText.Watch(textColorValue, context, UpdateTextColor, valueSubs);
            if (text.Exists()) text!.Color = BoundText.ThroughModifiers(context, textColorValue.GetValue(context), modifyColorActions, null);
        }
        else if (modifyColorActions.Count > 0 && text.Exists())
        {
            text!.Color = BoundText.ThroughModifiers(context, text.Color, modifyColorActions, null);
        }
        if (fontSizeValue is not null && fontSizeValue.IsReference)
        {
            BoundText.Watch(fontSizeValue, context, UpdateFontSize, valueSubs);
            if (text.Exists()) text!.FontSize = fontSizeValue.GetValue(context);
        }
    }

    public void UpdateText(VUKEvent? e)
    {
        if (context is null) return;
        if (!text.Exists())
        {
            ClearSubs(false);
            return;
        }
        var shown = BoundText.Compose(context, BoundText.Read(prefix, context), BoundText.Read(textValue, context),
            BoundText.Read(postfix, context), modifyTextActions);
        text!.Value = shown;
    }

    public void UpdateTextColor(VUKEvent e)
    {
        if (e?.data is null || context is null || !text.Exists()) return;
        var color = e.data is Color given ? given : Color.White;
        text!.Color = BoundText.ThroughModifiers(context, color, modifyColorActions, UpdateTextColor);
    }

    public void UpdateFontSize(VUKEvent e)
    {
        if (text.Exists()) text!.FontSize = CoerceData<int>(e?.data);
    }

    /// <summary>Writes the widget's text (without prefix and postfix), colour and size into the values that are references.</summary>
    public void UpdateValues(VUKEvent e)
    {
        if (context is null) return;
        var widget = e?.data as Text ?? text;
        if (!widget.Exists()) return;
        var body = BoundText.StripAffixes(widget!.Value, BoundText.Read(prefix, context), BoundText.Read(postfix, context));
        if (textValue is not null && textValue.IsReference) textValue.SetValue(context, body);
        if (textColorValue is not null && textColorValue.IsReference) textColorValue.SetValue(context, widget.Color);
        if (fontSizeValue is not null && fontSizeValue.IsReference) fontSizeValue.SetValue(context, widget.FontSize);
    }

    protected override void OnDestroy()
    {
        textEventsSubscription?.Unsubscribe();
        textEventsSubscription = null;
        base.OnDestroy();
    }
}
