using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// What a text bind that runs the text and colour modifiers beside it shares: it finds its text and the colour
/// modifiers on wake, hands every edit of the widget to <see cref="WriteBack"/> until it is destroyed, and binds
/// the text's colour and font size from the values a subclass authors. The text modifiers are gathered by the
/// subclass, which knows what to show again when one of them changes.
/// </summary>
public abstract class ModifiableTextDataBind : DataBindBase
{
    [NonSerializedField] public Text? text;
    [NonSerializedField] public UITextEvents? textEvents;
    [NonSerializedField] public List<ModifyDataBindColor> modifyColorActions = new();

    private EventSubscription? textEventsSubscription;

    /// <summary>The colour the text takes; serialised by the subclass so that its fields keep their order.</summary>
    private protected abstract ColorValue? TextColorValue { get; }

    /// <summary>The font size the text takes; serialised by the subclass so that its fields keep their order.</summary>
    private protected abstract IntegerValue? FontSizeValue { get; }

    /// <summary>The widget's text, colour or size was edited.</summary>
    protected abstract void WriteBack(VUKEvent e);

    protected override void Awake()
    {
        base.Awake();
        text = GetComponent<Text>();
        modifyColorActions = BoundText.ModifiersOf<ModifyDataBindColor>(this);
        textEvents = GameObject.GetOrAddComponent<UITextEvents>();
        textEventsSubscription = textEvents.Subscribe(textEvents.EventName, WriteBack);
    }

    /// <summary>The text modifiers beside the bind, each told to call <paramref name="refresh"/> when it changes.</summary>
    private protected List<ModifyDataBindText> TextModifiers(Action refresh)
    {
        var modifiers = BoundText.ModifiersOf<ModifyDataBindText>(this);
        foreach (var modifier in modifiers) modifier.callback = refresh;
        return modifiers;
    }

    /// <summary>
    /// Watches the colour and the size when they are references and shows them. With
    /// <paramref name="modifyAuthoredColor"/>, a colour that is no reference still passes through the colour
    /// modifiers once; with <paramref name="callbackToModifiers"/>, the modifiers get the colour handler.
    /// </summary>
    private protected void BindColorAndSize(bool modifyAuthoredColor, bool callbackToModifiers = false)
    {
        if (context is null) return;
        BoundText.BindColorAndSize(context, TextColorValue, FontSizeValue, text, modifyColorActions, UpdateTextColor, UpdateFontSize,
            valueSubs, callbackToModifiers);
        if (modifyAuthoredColor && (TextColorValue is null || !TextColorValue.IsReference) && modifyColorActions.Count > 0 && text.Exists())
            text!.Color = BoundText.ThroughModifiers(context, text.Color, modifyColorActions, null);
    }

    /// <summary>Whether the text is still there; once it is gone the bind drops its value subscriptions.</summary>
    private protected bool KeepsText()
    {
        if (text.Exists()) return true;
        ClearSubs(false);
        return false;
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

    /// <summary>Writes the widget's colour and size into those values that are references.</summary>
    private protected void WriteBackColorAndSize(VUKEvent e)
    {
        if (context is null) return;
        var widget = e?.data as Text ?? text;
        if (widget.Exists()) BoundText.WriteBackColorAndSize(context, widget!, TextColorValue, FontSizeValue);
    }

    protected override void OnDestroy()
    {
        textEventsSubscription?.Unsubscribe();
        textEventsSubscription = null;
        base.OnDestroy();
    }
}
