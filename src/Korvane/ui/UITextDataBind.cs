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
public class UITextDataBind : ModifiableTextDataBind
{
    public LocalizedValue prefix = new();
    public LocalizedValue textValue = new();
    public LocalizedValue postfix = new();
    public ColorValue textColorValue = new();
    public IntegerValue fontSizeValue = new();

    [NonSerializedField] public List<ModifyDataBindText> modifyTextActions = new();

    private protected override ColorValue? TextColorValue => textColorValue;
    private protected override IntegerValue? FontSizeValue => fontSizeValue;

    protected override void Awake()
    {
        base.Awake();
        modifyTextActions = TextModifiers(() => UpdateText(null));
    }

    protected override void WriteBack(VUKEvent e) => UpdateValues(e);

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
        BindColorAndSize(modifyAuthoredColor: true);
    }

    public void UpdateText(VUKEvent? e)
    {
        if (context is null || !KeepsText()) return;
        var shown = BoundText.Compose(context, BoundText.Read(prefix, context), BoundText.Read(textValue, context),
            BoundText.Read(postfix, context), modifyTextActions);
        text!.Value = shown;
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
}
