using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Bundles;

/// <summary>
/// Shows the asset-bundle service's overall download progress (1 with nothing under way) between a prefix
/// and a postfix in the text on its object, following the service's "ProgressChanged". Without a host or a
/// service it shows nothing and subscribes to nothing. Colour and font size bind as for a text bind.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Shows the overall asset bundle download progress in the text on this object.")]
public class UIAssetBundleLoadProgressTextDataBind : DataBindBase
{
    public LocalizedValue prefix = new();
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
        foreach (var field in new[] { "prefix", "postfix", "textColorValue", "fontSizeValue" })
            results.AddRange(ValidateField(field));
        return results;
    }

    /// <summary>The service, when a host and a service exist.</summary>
    internal static IAssetBundleService? Service() => Conductor.instance?.GetLocalServiceByInterface<IAssetBundleService>();

    public override void BindData()
    {
        base.BindData();
        if (context is null) return;
        if (BoundText.Shows(prefix)) BoundText.Watch(prefix, context, UpdateText, valueSubs);
        if (BoundText.Shows(postfix)) BoundText.Watch(postfix, context, UpdateText, valueSubs);
        var service = Service();
        if (service is not null) valueSubs.Add(service.Subscribe(AssetBundleService.ProgressChangedEvent, UpdateText));
        UpdateText(null);
        BoundText.BindColorAndSize(context, textColorValue, fontSizeValue, text, modifyColorActions, UpdateTextColor, UpdateFontSize, valueSubs);
        if ((textColorValue is null || !textColorValue.IsReference) && modifyColorActions.Count > 0 && text.Exists())
            text!.Color = BoundText.ThroughModifiers(context, text.Color, modifyColorActions, null);
    }

    public void UpdateText(VUKEvent? e)
    {
        if (context is null) return;
        var service = Service();
        if (service is null) return;
        if (!text.Exists())
        {
            ClearSubs(false);
            return;
        }
        var body = service.TotalProgress.ToString(CultureInfo.CurrentCulture);
        text!.Value = BoundText.Compose(context, BoundText.Read(prefix, context), body, BoundText.Read(postfix, context), modifyTextActions);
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

    /// <summary>Writes the widget's colour and size into the values that are references; the progress is the service's.</summary>
    public void UpdateValues(VUKEvent e)
    {
        if (context is null) return;
        var widget = e?.data as Text ?? text;
        if (widget.Exists()) BoundText.WriteBackColorAndSize(context, widget!, textColorValue, fontSizeValue);
    }

    protected override void OnDestroy()
    {
        textEventsSubscription?.Unsubscribe();
        textEventsSubscription = null;
        base.OnDestroy();
    }
}
