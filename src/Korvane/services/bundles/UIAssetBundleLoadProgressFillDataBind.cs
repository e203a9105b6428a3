using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.VUK;

namespace Korvane.Bundles;

/// <summary>
/// Keeps the fill amount of the image on its object at the asset-bundle service's overall download
/// progress, following its "ProgressChanged". Changes of the image write nothing back; without a host or a
/// service nothing is set.
/// </summary>
[VUKCategory("UI")]
[VUKDescription("Fills the image on this object with the overall asset bundle download progress.")]
public class UIAssetBundleLoadProgressFillDataBind : DataBindBase
{
    [NonSerializedField] public Image? image;
    [NonSerializedField] public UIImageEvents? imageEvents;

    protected override void Awake()
    {
        base.Awake();
        image = GetComponent<Image>();
        imageEvents = GameObject.GetOrAddComponent<UIImageEvents>();
    }

    public override void BindData()
    {
        base.BindData();
        if (context is null) return;
        var service = UIAssetBundleLoadProgressTextDataBind.Service();
        if (service is null) return;
        valueSubs.Add(service.Subscribe(AssetBundleService.ProgressChangedEvent, UpdateImageFillAmount));
        if (image.Exists()) image!.FillAmount = service.TotalProgress;
    }

    /// <summary>Gives the image the event's data, the new total progress, as its fill amount.</summary>
    public void UpdateImageFillAmount(VUKEvent e)
    {
        if (image.Exists() && e?.data is float amount) image!.FillAmount = amount;
    }

    /// <summary>Shows the event's data, a sprite or none, in the image; nothing subscribes it.</summary>
    public void UpdateSprite(VUKEvent e)
    {
        if (image.Exists()) image!.Sprite = e?.data as Sprite;
    }
}
