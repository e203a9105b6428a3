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
public class UIAssetBundleLoadProgressTextDataBind : ModifiableTextDataBind
{
    public LocalizedValue prefix = new();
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
        BindColorAndSize(modifyAuthoredColor: true);
    }

    public void UpdateText(VUKEvent? e)
    {
        if (context is null) return;
        var service = Service();
        if (service is null || !KeepsText()) return;
        var body = service.TotalProgress.ToString(CultureInfo.CurrentCulture);
        text!.Value = BoundText.Compose(context, BoundText.Read(prefix, context), body, BoundText.Read(postfix, context), modifyTextActions);
    }

    /// <summary>Writes the widget's colour and size into the values that are references; the progress is the service's.</summary>
    public void UpdateValues(VUKEvent e) => WriteBackColorAndSize(e);
}
