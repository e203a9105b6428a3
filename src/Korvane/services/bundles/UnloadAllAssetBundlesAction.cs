/*
 * Asks the asset-bundle service, found through the conductor, to drop its bundles; when either is
 * absent the run ends with only the logged warning.
 */
using Korvane.VUK;
using Korvane.VUK.Values;

namespace Korvane.Bundles;

/// <summary>Unloads every loaded asset bundle; downloads under way go on.</summary>
[VUKCategory("Bundles")]
[VUKDescription("Unloads every loaded asset bundle.")]
public class UnloadAllAssetBundlesAction : VUKInstantAction
{
    public BoolValue unloadAllLoadedObjects = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("unloadAllLoadedObjects"));
        return results;
    }

    /// <summary>
    /// A null flag counts as false; with no service the flag is not read at all.
    /// </summary>
    public override void DoAction(VUKContext context) =>
        BundleActions.Service(this)?.UnloadAllBundles(unloadAllLoadedObjects is not null && unloadAllLoadedObjects.GetValue(context));
}
