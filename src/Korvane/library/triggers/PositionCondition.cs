using System.Numerics;
using Korvane.Engine;
using Korvane.VUK.Values;

namespace Korvane.VUK;

/// <summary>
/// Compares the positions of the target objects with the given positions axis by axis. Each position whose
/// object passes for some target becomes a new target (an empty entry when the position has no object).
/// </summary>
[VUKCategory("VUK/Transform")]
[VUKDescription("Compares the positions of the target objects with positions, axis by axis.")]
public class PositionCondition : VUKCondition
{
    /// <summary>The objects whose positions are tested.</summary>
    public VUKTarget target = new();

    /// <summary>The positions they are compared with.</summary>
    public VUKTargetPosition position = new();

    /// <summary>The test applied to each enabled axis of target minus position.</summary>
    public ComparisonType comparison;

    public BoolValue x = new(true);
    public BoolValue y = new(true);
    public BoolValue z = new(true);

    /// <summary>Tolerance of <see cref="ComparisonType.InRange"/>, exclusive.</summary>
    public FloatValue range = new();

    public override List<ValidationResult> Validate()
    {
        var results = base.Validate();
        foreach (var field in new[] { "target", "position", "x", "y", "z", "range" })
            results.AddRange(ValidateField(field));
        if ((target?.type ?? VUKTargetType.None) == VUKTargetType.None)
            results.Add(ValidationResult.Warning(this, "target", "No target is specified, nothing will happen."));
        if (range is not null && !range.IsReference && range.value < 0f)
            results.Add(ValidationResult.Warning(this, "range", "Range should not be less than 0."));
        if (IsLocalFalse(x) && IsLocalFalse(y) && IsLocalFalse(z))
            foreach (var axis in new[] { "x", "y", "z" })
                results.Add(ValidationResult.Warning(this, axis, "X, Y, and Z position evaluations are all disabled. Nothing will happen."));
        return results;
    }

    // A flag the scene left out reads as false.
    private static bool IsLocalFalse(BoolValue? flag) => flag is null || (!flag.IsReference && !flag.value);

    public override Deferred DoCheck(VUKContext context, List<GameObject> newTargets)
    {
        var before = newTargets.Count;
        var pairs = new List<(GameObject? obj, Vector3 at)>();
        foreach (var obj in target?.GetTargets(context) ?? new List<GameObject>())
        {
            if (!obj.Exists()) continue;
            pairs.Clear();
            position?.WithTargetsAndPositions(context, (p, at) => pairs.Add((p, at)));
            foreach (var (p, at) in pairs)
            {
                var d = obj.Transform.Position - at;
                if (!Axis(x, d.X, context) || !Axis(y, d.Y, context) || !Axis(z, d.Z, context)) continue;
                // An absent position object stands as one empty entry, so it is appended only once too.
                if (!newTargets.Contains(p!)) newTargets.Add(p!);
            }
        }
        return Deferred.Succeed(newTargets.Count > before);
    }

    private bool Axis(BoolValue? flag, float c, VUKContext context)
    {
        if (flag is null || !flag.GetValue(context)) return true;
        return comparison switch
        {
            ComparisonType.Equal => c == 0f,
            ComparisonType.NotEqual => c != 0f,
            ComparisonType.GreaterThan => c > 0f,
            ComparisonType.LessThan => c < 0f,
            ComparisonType.InRange => MathF.Abs(c) < (range?.GetValue(context) ?? 0f),
            ComparisonType.GreaterThanOrEqualTo => c >= 0f,
            ComparisonType.LessThanOrEqualTo => c <= 0f,
            ComparisonType.None => true,
            _ => false,
        };
    }
}
