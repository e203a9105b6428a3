/*
 * Resolves two texts, normalises both in the same way, then compares them ordinally. Case folding
 * and trimming are separate switches, and both must run before the test. With the defaults, " Key
 * " and "key" are the same. A match adds nothing to newTargets.
 */
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>Compares two texts, by default ignoring case and the white space at their ends.</summary>
[VUKCategory("VUK/Values")]
[VUKDescription("Holds when a text is the same as, differs from or contains another.")]
public class StringValueCondition : VUKCondition
{
    public StringValue targetValue = new(VUKTargetType.Owner);
    public StringComparisonType comparisonType;
    public StringValue comparisonValue = new();
    public bool caseSensitive;
    public bool trimWhiteSpace = true;

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        results.AddRange(ValidateField("targetValue"));
        results.AddRange(ValidateField("comparisonValue"));
        return results;
    }

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        // A missing text compares as an empty one.
        var a = targetValue?.GetValue(context) ?? "";
        var b = comparisonValue?.GetValue(context) ?? "";
        if (!caseSensitive)
        {
            // Invariant lower case keeps the result independent of the machine's culture settings.
            a = a.ToLowerInvariant();
            b = b.ToLowerInvariant();
        }
        if (trimWhiteSpace)
        {
            // Only the ends are trimmed; inner spaces still count. A comparison text of spaces
            // alone becomes empty, and every text contains an empty one.
            a = a.Trim();
            b = b.Trim();
        }
        // A false comparison is still a success; only an unknown kind takes the failure path.
        return comparisonType switch
        {
            StringComparisonType.Same => Deferred.Succeed(string.Equals(a, b, StringComparison.Ordinal)),
            StringComparisonType.Different => Deferred.Succeed(!string.Equals(a, b, StringComparison.Ordinal)),
            StringComparisonType.Contains => Deferred.Succeed(a.Contains(b, StringComparison.Ordinal)),
            _ => Deferred.Fail(false),
        };
    }
}
