/*
 * Resolves an asset value and tests whether it is missing or is the same asset as another, using
 * ObjectSameness. IsNull is answered before compareTo is resolved. Unlike the game object
 * condition, a match adds nothing to newTargets.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Asks whether a configuration asset value is empty, or is another.</summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Holds when a configuration asset is missing, is another, or is not.")]
public class ScriptableObjectValueCondition : VUKCondition
{
    public ScriptableObjectValue target = new(VUKTargetType.Owner);
    public ObjectComparisonType comparison;
    /// <summary>
    /// The cast picks the constructor that takes an asset.
    /// </summary>
    public ScriptableObjectValue compareTo = new((ConfigurationAsset?)null);

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("target"));
        results.AddRange(ValidateField("compareTo"));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var v = target?.GetValue(context);
        if (comparison == ObjectComparisonType.IsNull) return Deferred.Succeed(!v.Exists());
        var w = compareTo?.GetValue(context);
        // Two missing assets count as the same, so Equal holds for them. In and NotIn are both
        // false here, so NotIn is not the opposite of In.
        return Deferred.Succeed(comparison switch
        {
            ObjectComparisonType.Equal => ObjectSameness.Same(w, v),
            ObjectComparisonType.NotEqual => !ObjectSameness.Same(w, v),
            // Assets are not lists.
            _ => false,
        });
    }
}
