using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Keeps the fill amount of the image on its object in step with a float value. The image's source reports
/// only sprite and colour changes, so a fill amount changed alone is written back at the next such change.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Binds the fill amount of the image on this object to a float value.")]
public class UIImageFillAmountDataBind : DataBindBase
{
    public FloatValue imageFillAmount = new(1f);

    [NonSerializedField] public Image? image;
    [NonSerializedField] public UIImageEvents? imageEvents;

    private EventSubscription? sourceSubscription;

    protected override void Awake()
    {
        base.Awake();
        image = GetComponent<Image>();
        imageEvents = GameObject.GetOrAddComponent<UIImageEvents>();
        sourceSubscription = imageEvents.Subscribe(imageEvents.EventName, UpdateValues);
    }

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("imageFillAmount"));
        return results;
    }

    public override void BindData()
    {
        base.BindData();
        if (context is null || imageFillAmount is null || !imageFillAmount.IsReference) return;
        BoundText.Watch(imageFillAmount, context, UpdateImageFillAmount, valueSubs);
        if (image.Exists()) image!.FillAmount = imageFillAmount.GetValue(context);
    }

    /// <summary>Gives the image the event's data, which must be a float, as its fill amount.</summary>
    public void UpdateImageFillAmount(VUKEvent e)
    {
        var amount = (float)e.data!;
        if (image.Exists()) image!.FillAmount = amount;
    }

    /// <summary>Shows the event's data, a sprite or none, in the image.</summary>
    public void UpdateSprite(VUKEvent e)
    {
        var sprite = (Sprite?)e.data;
        if (image.Exists()) image!.Sprite = sprite;
    }

    /// <summary>Writes the image's fill amount into the value when it is a reference.</summary>
    public void UpdateValues(VUKEvent e)
    {
        if (context is null || imageFillAmount is null || !imageFillAmount.IsReference) return;
        var widget = e?.data as Image ?? image;
        if (widget.Exists()) imageFillAmount.SetValue(context, widget!.FillAmount);
    }

    protected override void OnDestroy()
    {
        sourceSubscription?.Unsubscribe();
        sourceSubscription = null;
        base.OnDestroy();
    }
}
