/*
 * Reads a bundle name and a flag in the run context and passes both to the asset-bundle service,
 * whose bool answer is dropped.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Bundles;

/// <summary>Unloads one asset bundle, with the objects loaded from it when asked.</summary>
[VUKCategory("Bundles")]
[VUKDescription("Unloads an asset bundle.")]
public class UnloadAssetBundlesAction : VUKInstantAction
{
    public AssetBundleNameValue bundle = new();
    public BoolValue unloadAllLoadedObjects = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("bundle"));
        results.AddRange(ValidateField("unloadAllLoadedObjects"));
        return results;
    }

    /// <summary>
    /// A null name goes on as an empty string, not as null; without a service, ?. skips reading
    /// both values.
    /// </summary>
    public override void DoAction(VUKContext context) =>
        BundleActions.Service(this)?.UnloadBundle(bundle?.GetValue(context) ?? "", unloadAllLoadedObjects is not null && unloadAllLoadedObjects.GetValue(context));
}
