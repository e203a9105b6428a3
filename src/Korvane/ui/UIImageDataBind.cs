using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Keeps the sprite and colour of the image on its object in step with a sprite value and a colour value:
/// changes of the references show in the image, and changes of the image are written back into them.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Binds the sprite and colour of the image on this object to values, both ways.")]
public class UIImageDataBind : DataBindBase
{
    public SpriteValue spriteValue = new();
    public ColorValue imageColorValue = new();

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
        results.AddRange(ValidateField("spriteValue"));
        results.AddRange(ValidateField("imageColorValue"));
        return results;
    }

    public override void BindData()
    {
        base.BindData();
        if (context is null) return;
        if (spriteValue is not null && spriteValue.IsReference)
        {
            BoundText.Watch(spriteValue, context, UpdateSprite, valueSubs);
            if (image.Exists()) image!.Sprite = spriteValue.GetValue(context);
        }
        if (imageColorValue is not null && imageColorValue.IsReference)
        {
            BoundText.Watch(imageColorValue, context, UpdateImageColor, valueSubs);
            if (image.Exists()) image!.Color = imageColorValue.GetValue(context);
        }
    }

    /// <summary>Shows the event's data, a sprite or none, in the image.</summary>
    public void UpdateSprite(VUKEvent e)
    {
        var sprite = (Sprite?)e.data;
        if (image.Exists()) image!.Sprite = sprite;
    }

    /// <summary>Gives the image the event's data, which must be a colour.</summary>
    public void UpdateImageColor(VUKEvent e)
    {
        var color = (Color)e.data!;
        if (image.Exists()) image!.Color = color;
    }

    /// <summary>Writes the image's sprite and colour into the values that are references.</summary>
    public void UpdateValues(VUKEvent e)
    {
        if (context is null) return;
        var widget = e?.data as Image ?? image;
        if (!widget.Exists()) return;
        if (spriteValue is not null && spriteValue.IsReference) spriteValue.SetValue(context, widget!.Sprite);
        if (imageColorValue is not null && imageColorValue.IsReference) imageColorValue.SetValue(context, widget!.Color);
    }

    protected override void OnDestroy()
    {
        sourceSubscription?.Unsubscribe();
        sourceSubscription = null;
        base.OnDestroy();
    }
}
