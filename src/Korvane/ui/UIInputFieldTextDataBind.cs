/*
 * Binds an input field to a text value with optional prefix and postfix, and its label to a colour
 * and a font size. Awake hooks the field's change notification and the text modifiers; BindData
 * watches the values and renders once. Later changes of a value go through UpdateText,
 * UpdateTextColor or UpdateFontSize, and an edit goes the other way through UpdateValues. Prefix
 * and postfix are read afresh both for rendering and for stripping, so the two paths have to treat
 * them alike.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Shows prefix + text + postfix in the input field on its object and writes every edit back: the field's
/// text without the prefix and postfix goes into the text value, with the colour and size of its text.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Shows a text value in the input field on this object and writes the user's edits back into it.")]
public class UIInputFieldTextDataBind : DataBindBase
{
    public LocalizedValue prefix = new();
    public LocalizedValue textValue = new();
    public LocalizedValue postfix = new();
    public ColorValue textColorValue = new();
    public IntegerValue fontSizeValue = new();

    [NonSerializedField] public InputField? inputField;
    /// <summary>The handler on the input field's change notification.</summary>
    [NonSerializedField] public Action<string>? eventCallback;
    [NonSerializedField] public List<ModifyDataBindText> modifyTextActions = new();
    [NonSerializedField] public List<ModifyDataBindColor> modifyColorActions = new();

    protected override void Awake()
    {
        base.Awake();
        inputField = GetComponent<InputField>();
        modifyTextActions = BoundText.ModifiersOf<ModifyDataBindText>(this);
        // Lets a modifier ask for a new render by itself; with a null event, UpdateText reads all
        // pieces again from the context.
        foreach (var modifier in modifyTextActions) modifier.callback = () => UpdateText(null);
        modifyColorActions = BoundText.ModifiersOf<ModifyDataBindColor>(this);
        // Kept in a field because OnDestroy has to hand the same delegate to RemoveListener.
        eventCallback = UpdateValues;
        inputField?.OnValueChanged.AddListener(eventCallback);
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "textValue", "textColorValue", "fontSizeValue" })
            results.AddRange(ValidateField(field));
        return results;
    }

    /// <summary>
    /// Looked up at each use, and null once the input field is gone, so callers test it with Exists
    /// before touching colour or size.
    /// </summary>
    private Text? Label => inputField.Exists() ? inputField!.TextComponent : null;

    public override void BindData()
    {
        base.BindData();
        if (context is null) return;
        var render = false;
        foreach (var piece in new[] { prefix, postfix, textValue })
        {
            if (!BoundText.Shows(piece)) continue;
            BoundText.Watch(piece, context, UpdateText, valueSubs);
            render = true;
        }
        // One render serves all the pieces. When none of them shows, the field keeps the text it
        // already has.
        if (render) UpdateText(null);
        var label = Label;
        // Without a colour reference there is no value to start from, so the modifiers work on the
        // colour the label has now.
        if (textColorValue is null || !textColorValue.IsReference)
        {
            if (modifyColorActions.Count > 0 && label.Exists())
                label!.Color = BoundText.ThroughModifiers(context, label.Color, modifyColorActions, null);
        }
        BoundText.BindColorAndSize(context, textColorValue, fontSizeValue, label, modifyColorActions, UpdateTextColor, UpdateFontSize, valueSubs);
    }

    public void UpdateText(VUKEvent? e)
    {
        // Modifiers may call back before a context was applied; there is nothing to read then.
        if (context is null) return;
        // With the field or its label gone there is nothing to render into, so the subscriptions
        // are cleared instead.
        if (!inputField.Exists() || !Label.Exists())
        {
            ClearSubs(false);
            return;
        }
        inputField!.Text = BoundText.Compose(context, BoundText.Read(prefix, context), BoundText.Read(textValue, context),
            BoundText.Read(postfix, context), modifyTextActions);
    }

    public void UpdateTextColor(VUKEvent e)
    {
        var label = Label;
        // Null data leaves the colour as it is, while data of another type than Color turns the
        // label white before the modifiers run.
        if (e?.data is null || context is null || !label.Exists()) return;
        var color = e.data is Color given ? given : Color.White;
        label!.Color = BoundText.ThroughModifiers(context, color, modifyColorActions, UpdateTextColor);
    }

    public void UpdateFontSize(VUKEvent e)
    {
        var label = Label;
        if (label.Exists()) label!.FontSize = CoerceData<int>(e?.data);
    }

    /// <summary>An edit: the field's text without prefix and postfix into the text value, and its text's colour and size.</summary>
    public void UpdateValues(string edited)
    {
        if (context is null) return;
        // With the prefix "Name: " and no postfix, the edit "Name: Ann" gives the body "Ann".
        var body = BoundText.StripAffixes(edited ?? "", BoundText.Read(prefix, context), BoundText.Read(postfix, context));
        // A text value that is no reference is left alone, yet the colour and size below are still
        // handed on.
        if (textValue is not null && textValue.IsReference) textValue.SetValue(context, body);
        var label = Label;
        if (label.Exists()) BoundText.WriteBackColorAndSize(context, label!, textColorValue, fontSizeValue);
    }

    protected override void OnDestroy()
    {
        // The field may be destroyed before this bind, and eventCallback is null if Awake never
        // ran.
        if (inputField.Exists() && eventCallback is not null) inputField!.OnValueChanged.RemoveListener(eventCallback);
        base.OnDestroy();
    }
}
