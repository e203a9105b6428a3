using System.Collections;
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Bundles;

/// <summary>Downloads (or loads) an asset bundle through the service and ends when it is there.</summary>
[VUKCategory("Bundles")]
[VUKDescription("Downloads or loads an asset bundle and waits until it is there.")]
public class LoadAssetBundleAction : VUKYieldAction
{
    public AssetBundleNameValue bundle = new();
    public IntegerValue crc = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("bundle"));
        results.AddRange(ValidateField("crc"));
        return results;
    }

    public override IEnumerator DoAction(VUKContext context)
    {
        var service = BundleActions.Service(this);
        if (service is null) yield break;
        var name = bundle?.GetValue(context) ?? "";
        // The checksum is authored as a whole number; its bits are the unsigned checksum.
        var checksum = unchecked((uint)(crc?.GetValue(context) ?? 0));
        yield return service.DownloadBundle(name, checksum);
    }
}
